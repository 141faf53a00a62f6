namespace Platform.Tests.Serialization.Fakes;

// Types without markers, so that only the tests register them, into registries of their own.

/// <summary>Shares its short name with the fixture record of the same name.</summary>
public class Point
{
}

/// <summary>Its short name is a previous name of a fixture record.</summary>
public class OldRenamed
{
}
