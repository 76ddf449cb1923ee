using Mirovel.Game.Platform;

namespace Mirovel.Game;

/// <summary>
/// One typed value bound to one preference-store key. The store is read once, on the first <see cref="Get"/>;
/// every <see cref="Set"/> writes through at once. A change of the key made elsewhere after that first read is
/// not seen by this object.
/// </summary>
public abstract class PersistentMember<T>
{
    protected T m_defaultValue;
    protected T m_value;
    protected string m_key;
    protected bool loadedOnce;

    protected PersistentMember(string _key, T _defaultValue)
    {
        m_key = _key;
        m_defaultValue = _defaultValue;
        m_value = _defaultValue;
    }

    /// <summary>The cached value; on the first call, the stored value, or the default when the key is absent.</summary>
    public T Get()
    {
        if (loadedOnce)
        {
            return m_value;
        }

        m_value = Services.Store.HasKey(m_key) ? GetInternal() : m_defaultValue;
        loadedOnce = true;
        return m_value;
    }

    /// <summary>Keeps the value and writes it to the store before returning. An object never loaded stays unloaded.</summary>
    public void Set(T _value)
    {
        m_value = _value;
        SetInternal(_value);
    }

    /// <summary>Reads the value under <c>m_key</c>, which the caller has found present.</summary>
    protected abstract T GetInternal();

    protected abstract void SetInternal(T _value);
}

/// <summary>A bool kept as an int: 1 is true, any other stored int reads false.</summary>
public sealed class PersistentBool : PersistentMember<bool>
{
    public PersistentBool(string _key, bool _defaultValue)
        : base(_key, _defaultValue)
    {
    }

    protected override bool GetInternal() => Services.Store.GetInt(m_key) == 1;

    protected override void SetInternal(bool _value) => Services.Store.SetInt(m_key, _value ? 1 : 0);
}

public sealed class PersistentInt : PersistentMember<int>
{
    public PersistentInt(string _key, int _defaultValue)
        : base(_key, _defaultValue)
    {
    }

    protected override int GetInternal() => StoredValues.GetInt(m_key, m_defaultValue);

    protected override void SetInternal(int _value) => Services.Store.SetInt(m_key, _value);
}

public sealed class PersistentFloat : PersistentMember<float>
{
    public PersistentFloat(string _key, float _defaultValue)
        : base(_key, _defaultValue)
    {
    }

    protected override float GetInternal() => StoredValues.GetFloat(m_key, m_defaultValue);

    protected override void SetInternal(float _value) => Services.Store.SetFloat(m_key, _value);
}
