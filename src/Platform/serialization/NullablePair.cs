namespace Platform;

/// <summary>A plain reference pair.</summary>
public sealed class NullablePair<K, V>(K Key, V Value)
{
    public K Key = Key;
    public V Value = Value;
}
