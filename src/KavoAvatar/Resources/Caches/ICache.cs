namespace KavoAvatar;

/// <summary>A bounded key-value cache; evicting an entry only forgets the value, it never destroys it.</summary>
/// <remarks>Not synchronised: main thread only.</remarks>
public interface ICache<K, V>
{
    /// <summary>The value stored under <paramref name="key"/>, or the default of <typeparamref name="V"/>; a hit counts as a use.</summary>
    V? Get(K key);

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, replacing the value of a present key (a use).</summary>
    void Put(K key, V value);
}
