namespace Emblema.Platform.Interaction;

/// <summary>
/// A data file's keys mapped by hand to an owner's fields: the keys are a file format and stay as they are whatever the
/// fields are called, and the trimmer keeps code it can see. Built once; looked up by exact key.
/// </summary>
public sealed class KeyedSlots<TOwner, TValue>
{
    private readonly Dictionary<string, (Func<TOwner, TValue> Get, Action<TOwner, TValue> Set)> slots = new(StringComparer.Ordinal);

    public KeyedSlots(params (string Key, Func<TOwner, TValue> Get, Action<TOwner, TValue> Set)[] table)
    {
        Keys = Array.ConvertAll(table, s => s.Key);
        foreach (var (key, get, set) in table)
            slots.Add(key, (get, set));
    }

    /// <summary>The keys in table order.</summary>
    public IReadOnlyList<string> Keys { get; }

    public bool Contains(string key) => slots.ContainsKey(key);

    public bool TryGet(TOwner owner, string key, out TValue value)
    {
        if (slots.TryGetValue(key, out var slot))
        {
            value = slot.Get(owner);
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>The value under a key; throws for a key the table does not hold.</summary>
    public TValue Get(TOwner owner, string key) =>
        TryGet(owner, key, out var value) ? value : throw new ArgumentException($"no slot is called {key}", nameof(key));

    /// <summary>Stores a value under a key; false when the table does not hold it.</summary>
    public bool TrySet(TOwner owner, string key, TValue value)
    {
        if (!slots.TryGetValue(key, out var slot))
            return false;
        slot.Set(owner, value);
        return true;
    }
}
