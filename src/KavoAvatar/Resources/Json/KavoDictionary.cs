using System.Text.Json;
using System.Text.Json.Serialization;

namespace KavoAvatar;

/// <summary>A map that the plain-record serialiser writes as two parallel lists, {"keys": [...], "values": [...]}.</summary>
/// <remarks>
/// Reading keeps the pairs up to the shorter list; a key that occurs twice, or an absent key, fails the read.
/// The lists are used only while serialising.
/// </remarks>
public class KavoDictionary<TKey, TValue> : Dictionary<TKey, TValue>, IJsonOnSerializing, IJsonOnDeserialized where TKey : notnull
{
    /// <summary>The keys, position by position with <see cref="values"/>.</summary>
    public List<TKey> keys = new();

    /// <summary>The values, position by position with <see cref="keys"/>.</summary>
    public List<TValue> values = new();

    /// <summary>Fills the lists from the map, both in the map's enumeration order.</summary>
    public void OnBeforeSerialize()
    {
        keys = new List<TKey>(Keys);
        values = new List<TValue>(Values);
    }

    /// <summary>Rebuilds the map from the lists.</summary>
    /// <exception cref="JsonException">A key occurs twice or is absent.</exception>
    public void OnAfterDeserialize()
    {
        var keyList = keys ?? [];
        var valueList = values ?? [];
        int n = Math.Min(keyList.Count, valueList.Count);
        Clear();
        for (int i = 0; i < n; i++)
        {
            var key = keyList[i];
            if (key is null) throw new JsonException($"keys[{i}] is null");
            if (!TryAdd(key, valueList[i])) throw new JsonException($"key '{key}' occurs twice (keys[{i}])");
        }
    }

    void IJsonOnSerializing.OnSerializing() => OnBeforeSerialize();

    void IJsonOnDeserialized.OnDeserialized() => OnAfterDeserialize();
}
