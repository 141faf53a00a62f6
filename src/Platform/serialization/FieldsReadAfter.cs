namespace Platform;

/// <summary>
/// Marks the constructor a record's generated readers call when it has one that takes this: the reader assigns
/// every serialized field right after, so that constructor makes none of the maps, lists or nested records the
/// parameterless one makes for its fields (they would be dropped at once). Internal or public, so the readers reach it.
/// </summary>
public readonly struct FieldsReadAfter;
