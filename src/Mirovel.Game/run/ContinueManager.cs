using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>Remembers whether the run's one continue is still available; lives on its own node, made on first use.</summary>
public sealed class ContinueManager : Component
{
    public static ContinueManager? s_instance;
    public static bool s_hasContinue;

    public static ContinueManager GetInstance()
    {
        if (!s_instance.IsAlive())
        {
            var node = new Node("ContinueManagerContainer");
            s_instance = node.AddComponent<ContinueManager>();
        }

        return s_instance!;
    }

    public void Reset() => s_hasContinue = true;

    public void ConsumeContinue() => s_hasContinue = false;

    public bool CanContinue() => s_hasContinue;
}
