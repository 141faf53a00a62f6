/*
 * Holds the errors for types and fields that cannot be serialized, as shared descriptors that a
 * report fills with its own names. They have error severity and are on by default, so a reported
 * one fails the build unless the project's settings lower it. The numbered holes in a message are
 * filled by position, so a change to one must go together with the arguments passed where it is
 * reported.
 */
using Microsoft.CodeAnalysis;

namespace Generators;

internal static class Diagnostics
{
    private const string category = "Serialization";

    public static readonly DiagnosticDescriptor NotAPlainClass = new(
        "SKYSER001", "Serializable types are plain classes",
        "'{0}' is not a plain, non-generic class; serializable records must be plain classes",
        category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor Inaccessible = new(
        "SKYSER002", "Serializable type or field is not accessible",
        "'{0}' must be public or internal to be serialized",
        category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor NoConstructor = new(
        "SKYSER003", "Serializable type needs a parameterless constructor",
        "'{0}' needs a public or internal parameterless constructor to be read",
        category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    /// <summary>
    /// Takes three arguments in this order: the field's name, its type and the reason, which ends
    /// the sentence.
    /// </summary>
    public static readonly DiagnosticDescriptor UnsupportedType = new(
        "SKYSER004", "Field type cannot be serialized",
        "Field '{0}' of type '{1}' cannot be serialized: {2}",
        category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor UnsupportedOption = new(
        "SKYSER005", "Field option not supported",
        "Field '{0}': {1}",
        category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor ReadOnlyField = new(
        "SKYSER006", "Serialized field is read-only",
        "Field '{0}' is read-only and cannot be filled when read",
        category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    /// <summary>
    /// The diff methods of a derived record call write_diff and read_diff of its base type, so the
    /// base must have them.
    /// </summary>
    public static readonly DiagnosticDescriptor BaseWithoutDiff = new(
        "SKYSER007", "Diff type with a base type without diffs",
        "'{0}' allows diffs but its serializable base type '{1}' does not",
        category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    /// <summary>
    /// The diff form ends a record's fields with the byte 255, which leaves codes 0 to 254: 255
    /// fields fit, and a 256th would get the end code.
    /// </summary>
    public static readonly DiagnosticDescriptor TooManyFields = new(
        "SKYSER008", "Too many serialized fields",
        "'{0}' declares {1} serialized fields; field codes are single bytes, so at most 255",
        category, DiagnosticSeverity.Error, isEnabledByDefault: true);
}
