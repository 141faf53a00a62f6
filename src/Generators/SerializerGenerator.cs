namespace Generators;

/// <summary>Placeholder until the serializer generator lands.</summary>
internal static class GeneratorInfo
{
    public const string name = "Skyrend serializer generator";
}
