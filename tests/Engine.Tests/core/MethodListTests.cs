/*
 * Round-trips methods through their text form in MethodList: lineOf writes a method as
 * tab-separated declaring type, name, generic arguments and parameter types, and resolve turns
 * such a line back into the method. The nested types supply signatures of different shapes, and
 * the theory data pairs each method with a line spelled out by hand, so a mistake shared by writer
 * and reader still shows. Lines that match nothing must resolve to null, and the overload for
 * whole lists counts them instead.
 */
using System.Reflection;

namespace Engine.Tests.core;

public class MethodListTests
{
    /// <summary>
    /// Found by reflection and spelled out in the expected lines, so renaming a member or changing
    /// a parameter type here means changing those strings too.
    /// </summary>
    public sealed class Gauge
    {
        public Gauge(int reading) => this.reading = reading;

        public int reading;

        public int read(int scale) => reading * scale;

        /// <summary>
        /// Shares its name with the int overload, so only the parameter field of the line tells the
        /// two apart.
        /// </summary>
        public float read(float scale) => reading * scale;

        /// <summary>
        /// Puts three type spellings in one signature: &amp; for by-reference, [] for an array and
        /// `1[...] for a constructed generic.
        /// </summary>
        public static void fill(ref int into, int[] values, List<string> names) => into = values.Length + names.Count;

        public static unsafe int first(int* values) => *values;

        public static T echo<T>(T value) => value;

        /// <summary>
        /// The constraint matters: object does not implement IComparable&lt;object&gt;, so a line
        /// giving object as the argument is well formed yet can name no method.
        /// </summary>
        public static T largest<T>(T a, T b) where T : IComparable<T> => a.CompareTo(b) >= 0 ? a : b;

        /// <summary>
        /// Nested two deep, which puts a second + in its type name.
        /// </summary>
        public sealed class Needle
        {
            public void point(Dictionary<int, Gauge> gauges) { }
        }
    }

    /// <summary>
    /// Each type name carries its assembly before the !, at every depth of generic arguments; int,
    /// string and the collections live in this assembly at run time.
    /// </summary>
    const string corelib = "System.Private.CoreLib!";
    const string gauge = "Engine.Tests!Engine.Tests.core.MethodListTests+Gauge";

    /// <summary>
    /// Matches the exact parameter types, which picks one overload of read. A name or type that no
    /// longer matches gives null despite the !, and surfaces only in the test that uses it.
    /// </summary>
    static MethodBase gaugeMethod(string name, params Type[] parameters) => typeof(Gauge).GetMethod(name, parameters)!;

    // Each method and the line written for it by hand: both ways, the line the method gives and the method the line names.
    public static TheoryData<string, MethodBase> namedMethods => new()
    {
        { $"{gauge}\tread\t\t{corelib}System.Int32", gaugeMethod("read", typeof(int)) },
        { $"{gauge}\tread\t\t{corelib}System.Single", gaugeMethod("read", typeof(float)) },
        { $"{gauge}\t.ctor\t\t{corelib}System.Int32", typeof(Gauge).GetConstructor([typeof(int)])! },
        {
            $"{gauge}\tfill\t\t{corelib}System.Int32&,{corelib}System.Int32[],{corelib}System.Collections.Generic.List`1[{corelib}System.String]",
            gaugeMethod("fill", typeof(int).MakeByRefType(), typeof(int[]), typeof(List<string>))
        },
        { $"{gauge}\tfirst\t\t{corelib}System.Int32*", gaugeMethod("first", typeof(int).MakePointerType()) },
        { $"{gauge}\techo\t{corelib}System.Single\t{corelib}System.Single", typeof(Gauge).GetMethod("echo")!.MakeGenericMethod(typeof(float)) },
        { $"{gauge}\techo\t{corelib}System.Object\t{corelib}System.Object", typeof(Gauge).GetMethod("echo")!.MakeGenericMethod(typeof(object)) },
        {
            $"{gauge}+Needle\tpoint\t\t{corelib}System.Collections.Generic.Dictionary`2[{corelib}System.Int32,{gauge}]",
            typeof(Gauge.Needle).GetMethod("point")!
        },
        { $"{corelib}System.Collections.Generic.List`1[{corelib}System.Single]\tAdd\t\t{corelib}System.Single", typeof(List<float>).GetMethod("Add")! },
        {
            $"{corelib}System.Collections.Generic.Dictionary`2[{corelib}System.Int32,{corelib}System.Collections.Generic.List`1[{gauge}]]\tTryGetValue\t\t{corelib}System.Int32,{corelib}System.Collections.Generic.List`1[{gauge}]&",
            typeof(Dictionary<int, List<Gauge>>).GetMethod("TryGetValue")!
        },
    };

    [Theory]
    [MemberData(nameof(namedMethods))]
    public void AMethodsLineIsWrittenAsGivenAndNamesItAgain(string line, MethodBase method)
    {
        Assert.Equal(line, MethodList.lineOf(method));
        var found = MethodList.resolve(line);
        Assert.NotNull(found);
        Assert.Equal(method, found);
        Assert.Equal(method.DeclaringType, found.DeclaringType);
    }

    // A line that names no method there is: the code changed since it was written, or the line is not one.
    [Theory]
    [InlineData($"{gauge}\tgone\t\t{corelib}System.Int32")]
    [InlineData($"{gauge}\tread\t\t{corelib}System.Double")]
    [InlineData($"{gauge}\tread\t\t")]
    [InlineData($"Engine.Tests!Engine.Tests.core.NoSuchType\tread\t\t{corelib}System.Int32")]
    [InlineData($"No.Such.Assembly!Engine.Tests.core.MethodListTests+Gauge\tread\t\t{corelib}System.Int32")]
    [InlineData($"{gauge}\tread\t{corelib}System.Int32")]
    [InlineData($"{gauge} read  {corelib}System.Int32")]
    [InlineData($"{gauge}\techo\t{corelib}System.Single,{corelib}System.Single\t{corelib}System.Single")]
    [InlineData($"{gauge}\tlargest\t{corelib}System.Object\t{corelib}System.Object,{corelib}System.Object")]
    [InlineData($"{corelib}System.Collections.Generic.List`1[{corelib}System.Single\tAdd\t\t{corelib}System.Single")]
    [InlineData($"{corelib}System.Collections.Generic.List`1[{corelib}System.Single,{corelib}System.Single]\tAdd\t\t{corelib}System.Single")]
    [InlineData($"{corelib}System.Collections.Generic.List`1\tAdd\t\t{corelib}System.Single")]
    [InlineData($"System.Collections.Generic.List`1[{corelib}System.Single]\tAdd\t\t{corelib}System.Single")]
    public void ALineThatNamesNoMethodFindsNone(string line)
    {
        // A plain null is required even where reflection itself would throw, as when the assembly
        // cannot be loaded or a generic constraint is broken.
        Assert.Null(MethodList.resolve(line));
    }

    [Fact]
    public void AListFindsTheMethodsItNamesAndPassesOverCommentsAndTheRest()
    {
        // Two of the six lines resolve. The comment and the empty line are passed over uncounted,
        // while the method that is gone and the text that is no line make missing 2.
        string[] lines =
        [
            "# the first steps",
            $"{gauge}\tread\t\t{corelib}System.Int32",
            "",
            $"{gauge}\tgone\t\t",
            $"{gauge}\techo\t{corelib}System.Int32\t{corelib}System.Int32",
            "not a line",
        ];

        var methods = MethodList.resolve(lines, out int missing);

        // The methods come back in the order of their lines.
        Assert.Equal([gaugeMethod("read", typeof(int)), typeof(Gauge).GetMethod("echo")!.MakeGenericMethod(typeof(int))], methods);
        Assert.Equal(2, missing);
        Assert.Equal(methods, MethodList.named(lines));
    }

    // Open generic code has no one line: it compiles only for the arguments a call gives it.
    [Fact]
    public void OpenGenericCodeCannotBeNamed()
    {
        Assert.Throws<ArgumentException>(() => MethodList.lineOf(typeof(Gauge).GetMethod("echo")!));
        // Clear has no type parameters of its own; it is open only through its declaring type,
        // which must be refused as well.
        Assert.Throws<ArgumentException>(() => MethodList.lineOf(typeof(List<>).GetMethod("Clear")!));
    }
}
