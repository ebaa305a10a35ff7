/*
 * Pairs keys and values one to one by keeping two dictionaries, one per direction, so a lookup
 * from either side is a hash lookup rather than a scan. Adding, removing and clearing each update
 * both dictionaries, and reads go to the one for their direction. A change made to only one of
 * them would break the pairing.
 */
using System.Collections;

namespace Modules.Patterns;

/// <summary>A one-to-one map that can be looked up from either side.</summary>
public interface ITwoWayDictionary<TKey, TValue> where TKey : notnull where TValue : notnull
{
    IReadOnlyDictionary<TKey, TValue> KeyMap { get; }
    IReadOnlyDictionary<TValue, TKey> ValueMap { get; }
    void Add(TKey key, TValue value);
    bool RemoveKey(TKey key);
    bool RemoveValue(TValue value);
    void Clear();
    bool ContainsKey(TKey key);
    bool ContainsValue(TValue value);
    int Count();
    IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator();
    IEnumerator<KeyValuePair<TValue, TKey>> GetValueEnumerator();
}

public class TwoWayDictionary<TKey, TValue> : ITwoWayDictionary<TKey, TValue>, IEnumerable<KeyValuePair<TKey, TValue>>
    where TKey : notnull where TValue : notnull
{
    private readonly Dictionary<TKey, TValue> forward = new();
    private readonly Dictionary<TValue, TKey> reverse = new();

    /// <summary>
    /// A live view of the dictionary, not a copy: later adds and removals show through it.
    /// </summary>
    public IReadOnlyDictionary<TKey, TValue> KeyMap => forward;
    public IReadOnlyDictionary<TValue, TKey> ValueMap => reverse;

    /// <summary>
    /// Maps <paramref name="key"/> and <paramref name="value"/> to each other; a null on either
    /// side is ignored. A key or value that is already mapped is refused, so both sides stay inverse.
    /// </summary>
    public void Add(TKey key, TValue value)
    {
        if (key is null || value is null) return;
        // Both checks come before either write, so a refused pair changes nothing: with a-1 held,
        // adding b-1 throws and b stays unmapped.
        if (forward.ContainsKey(key)) throw new ArgumentException($"The key {key} is already mapped.", nameof(key));
        if (reverse.ContainsKey(value)) throw new ArgumentException($"The value {value} is already mapped.", nameof(value));
        forward.Add(key, value);
        reverse.Add(value, key);
    }

    /// <summary>
    /// The value is read from the forward side first, since it is the key needed to remove the
    /// reverse entry. A null or unmapped key gives false and changes nothing.
    /// </summary>
    public bool RemoveKey(TKey key) =>
        key is not null && forward.TryGetValue(key, out var value) && reverse.Remove(value) && forward.Remove(key);

    public bool RemoveValue(TValue value) =>
        value is not null && reverse.TryGetValue(value, out var key) && forward.Remove(key) && reverse.Remove(value);

    public void Clear()
    {
        forward.Clear();
        reverse.Clear();
    }

    public bool ContainsKey(TKey key) => key is not null && forward.ContainsKey(key);
    public bool ContainsValue(TValue value) => value is not null && reverse.ContainsKey(value);
    /// <summary>
    /// Either dictionary would do, as both hold the same pairs.
    /// </summary>
    public int Count() => forward.Count;

    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => forward.GetEnumerator();
    public IEnumerator<KeyValuePair<TValue, TKey>> GetValueEnumerator() => reverse.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
