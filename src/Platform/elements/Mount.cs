namespace Platform;

/// <summary>A placement target: where the visuals of the elements placed under an element attach.</summary>
public interface Mount
{
}
