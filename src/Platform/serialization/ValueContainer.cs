namespace Platform;

/// <summary>A box around one value, so that "no holder" (nothing given) and "a holder of an empty value" differ.</summary>
public sealed class ValueContainer<T>(T value)
{
    public T value = value;
}
