using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.StoreWriter;

/// <summary>
/// Writes records to the preference store of a data folder as fast as it can and prints each one after its
/// set has returned, so whoever kills it knows which writes must have survived.
/// <para>Usage: Mirovel.StoreWriter DATA_FOLDER PREFIX COUNT. Iteration i sets key PREFIX+i (an int, a float
/// or a string, by i mod 3; see <see cref="Records"/>), prints "key PREFIX+i", sets "last" to i, prints
/// "last i".</para>
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 3 || !int.TryParse(args[2], out var count))
        {
            Console.Error.WriteLine("usage: Mirovel.StoreWriter DATA_FOLDER PREFIX COUNT");
            return 2;
        }

        var log = new Log();
        var store = PreferenceStoreFactory.Open(args[0], log);
        if (store is not SqlitePreferenceStore)
        {
            Console.Error.WriteLine("the store did not open on disk");
            return 1;
        }

        var output = Console.Out;
        output.WriteLine("ready");
        for (var i = 0; i < count; i++)
        {
            var key = args[1] + i;
            Records.Write(store, key, i);
            output.WriteLine("key " + key);
            store.SetInt(Records.LastKey, i);
            output.WriteLine("last " + i);
        }

        output.WriteLine("done");
        ((IDisposable)store).Dispose();
        return 0;
    }
}

/// <summary>The values the writer stores, so the test can check them.</summary>
public static class Records
{
    public const string LastKey = "last";

    public static void Write(IPreferenceStore store, string key, int i)
    {
        switch (i % 3)
        {
            case 0:
                store.SetInt(key, IntValue(i));
                break;
            case 1:
                store.SetFloat(key, FloatValue(i));
                break;
            default:
                store.SetString(key, StringValue(i));
                break;
        }
    }

    public static bool Holds(IPreferenceStore store, string key, int i) => (i % 3) switch
    {
        0 => store.GetInt(key) == IntValue(i),
        1 => BitConverter.SingleToInt32Bits(store.GetFloat(key)) == BitConverter.SingleToInt32Bits(FloatValue(i)),
        _ => store.GetString(key) == StringValue(i),
    };

    private static int IntValue(int i) => i * 7 - 1000;

    private static float FloatValue(int i) => i * 0.1f;

    private static string StringValue(int i) => $"it's \"{i}\"; DROP TABLE preferences; --";
}
