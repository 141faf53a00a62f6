using System.Runtime;
using System.Runtime.CompilerServices;

namespace Engine.Tests.core;

public class CodePreparationTests : EngineTestBase
{
    // Types of this test's own, so that no other code of the process has compiled their generic instantiations.
    struct Reading
    {
        public int value;
    }

    sealed class Readings<T>
    {
        T[] items = new T[2];
        int count;

        public int Count => count;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public void add(T item)
        {
            if (count == items.Length) grow();
            items[count++] = item;
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        void grow() => items = copied(items, 2 * items.Length);

        [MethodImpl(MethodImplOptions.NoInlining)]
        public T at(int index) => items[index];
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static TItem[] copied<TItem>(TItem[] items, int length)
    {
        var copy = new TItem[length];
        for (int i = 0; i < items.Length; i++) copy[i] = items[i];
        return copy;
    }

    static class GenericHolder<T>
    {
        static GenericHolder() => constructions++;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static T echo(T value) => value;
    }

    static int constructions;

    static class Caller
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static Reading echoed() => GenericHolder<Reading>.echo(new Reading { value = 7 });
    }

    static class TwoCalls
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int given(int value) => value + 1;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int other(int value) => value + 2;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static long firstOf(Readings<long> readings) => readings.at(0);
    }

    // Given methods, the preparation compiles those and nothing beside them: not the rest of their type, nor the
    // generic code they call.
    [Fact]
    public void PreparingGivenMethodsCompilesThoseAndNothingOutsideThem()
    {
        var readings = new Readings<long>();
        readings.add(5);

        int prepared = CodePreparation.prepare([typeof(TwoCalls).GetMethod(nameof(TwoCalls.given))!, typeof(TwoCalls).GetMethod(nameof(TwoCalls.firstOf))!]);

        JitInfo.GetCompiledMethodCount(currentThread: true);
        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        int given = TwoCalls.given(1);
        long afterGiven = JitInfo.GetCompiledMethodCount(currentThread: true);
        int other = TwoCalls.other(1);
        long afterOther = JitInfo.GetCompiledMethodCount(currentThread: true);
        long first = TwoCalls.firstOf(readings);
        long afterFirst = JitInfo.GetCompiledMethodCount(currentThread: true);

        Assert.Equal(2, prepared);
        // The prepared two compile nothing at their call; the other method and the generic one called compile then.
        Assert.Equal((0L, 1L, 1L), (afterGiven - before, afterOther - afterGiven, afterFirst - afterOther));
        Assert.Equal((2, 3, 5L), (given, other, first));
    }

    // Preparing runs nothing: a generic type whose method is prepared is not initialized until a call reaches it.
    [Fact]
    public void PreparingRunsNoneOfTheCodeItCompiles()
    {
        int before = constructions;

        CodePreparation.prepare([typeof(Caller).GetMethod(nameof(Caller.echoed))!, typeof(GenericHolder<Reading>).GetMethod(nameof(GenericHolder<Reading>.echo))!]);

        Assert.Equal(before, constructions);
        Assert.Equal(7, Caller.echoed().value);
        Assert.Equal(before + 1, constructions);
    }
}
