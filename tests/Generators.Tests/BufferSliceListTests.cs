/*
 * Checks the code that the serializer generator writes for a record holding a list of buffer
 * slices, and its refusal when the record allows diffs. Each test passes a small source text to
 * run, which compiles it in memory, runs the generator on it and returns the generator's
 * diagnostics and generated sources. The two fixtures differ only in the attribute's diff
 * argument, so that argument alone decides between code and an error.
 */
using System.Collections.Immutable;
using System.Globalization;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Generators.Tests;

/// <summary>Lists of buffer slices: each item travels as a byte block, and only records without diffs may hold them.</summary>
public class BufferSliceListTests
{
    /// <summary>
    /// The diagnostics are those the generator reports; compile errors in the fixture source are
    /// not among them, so a mistyped fixture can show up as missing output instead.
    /// </summary>
    private static (ImmutableArray<Diagnostic> diagnostics, string[] sources) run(string source)
    {
        SyntaxTree tree = CSharpSyntaxTree.ParseText(source);
        // Dynamic assemblies and those without a location have no file to make a reference from.
        // The assembly of the attribute is added by its type, so the fixtures can resolve it.
        MetadataReference[] references = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => !a.IsDynamic && a.Location.Length > 0)
            .Select(a => (MetadataReference)MetadataReference.CreateFromFile(a.Location))
            .Append(MetadataReference.CreateFromFile(typeof(Platform.UseStaticSerialization).Assembly.Location))
            .ToArray();
        var compilation = CSharpCompilation.Create("Fixture", [tree], references, new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        // A driver is immutable: the results are in the one RunGenerators returns, not in the one
        // it is called on.
        GeneratorDriver driver = CSharpGeneratorDriver.Create(new SerializerGenerator()).RunGenerators(compilation);
        GeneratorDriverRunResult result = driver.GetRunResult();
        return (result.Diagnostics, result.GeneratedTrees.Select(t => t.ToString()).ToArray());
    }

    [Fact]
    public void A_list_of_slices_writes_and_reads_each_slice_as_a_byte_block()
    {
        (ImmutableArray<Diagnostic> diagnostics, string[] sources) = run("""
            using System.Collections.Generic;
            namespace Fixture;
            [Platform.UseStaticSerialization]
            public class Packed
            {
                public List<Platform.Serialization.BufferAccess> slices;
            }
            """);

        Assert.Empty(diagnostics);
        string packed = Assert.Single(sources, s => s.Contains("class Fixture_Packed_StaticSerialization", StringComparison.Ordinal));
        // The match is exact, down to spaces and argument order, so a change to the emitted call
        // must be repeated here. Writing passes the list through required with the member and
        // record names; reading names both type arguments.
        Assert.Contains("global::Platform.ListEncoding.write(writer, global::Platform.SerializerSupport.required(value.slices, \"slices\", \"Fixture.Packed\"), default(global::Platform.BufferAccessCodec), stringLibrary, \"slices\");", packed, StringComparison.Ordinal);
        Assert.Contains("value.slices = global::Platform.ListEncoding.read<global::Platform.Serialization.BufferAccess, global::Platform.BufferAccessCodec>(reader, default(global::Platform.BufferAccessCodec), stringLibrary, \"slices\");", packed, StringComparison.Ordinal);
    }

    [Fact]
    public void A_list_of_slices_in_a_record_with_diffs_is_refused()
    {
        (ImmutableArray<Diagnostic> diagnostics, _) = run("""
            using System.Collections.Generic;
            namespace Fixture;
            [Platform.UseStaticSerialization(allowDiffSerialization: true)]
            public class Packed
            {
                public List<Platform.Serialization.BufferAccess> slices;
            }
            """);

        // Exactly one diagnostic may appear, so the refusal must not bring further errors with it.
        Diagnostic refused = Assert.Single(diagnostics);
        Assert.Equal("SKYSER004", refused.Id);
        Assert.Contains("buffer slices have no diff form", refused.GetMessage(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }
}
