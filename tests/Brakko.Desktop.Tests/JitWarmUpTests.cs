using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime;
using Brakko.Desktop;
using Brakko.Engine;
using Xunit;

namespace Brakko.Desktop.Tests;

public class JitWarmUpTests
{
    interface IShape
    {
        int Corners(int scale);
    }

    class Square : IShape
    {
        public virtual int Sides(int scale) => 4 * scale + 1;

        public int Corners(int scale) => 4 * scale - 1;

        public IEnumerator Routine(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                yield return i * 3;
            }
        }
    }

    sealed class Cube : Square
    {
        public override int Sides(int scale) => 6 * scale + 2;
    }

    /// <summary>The play screen's first frames run overrides, interface methods and routines' MoveNext; the runtime
    /// would not compile those ahead when only asked to prepare them.</summary>
    [Fact]
    public void PreparedOverridesInterfaceMethodsAndRoutinesAreNotCompiledAgainWhenFirstCalled()
    {
        foreach (var type in new[] { typeof(Square), typeof(Cube) })
        {
            JitWarmUp.PrepareType(type);
        }
        var routine = new Square().Routine(3);
        JitWarmUp.PrepareType(routine.GetType());

        Square shape = new Cube();
        IShape corners = shape;
        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        int sum = shape.Sides(2) + corners.Corners(2);
        while (routine.MoveNext())
        {
            sum += (int)routine.Current!;
        }
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(14 + 7 + 9, sum);
        Assert.Equal(0, compiled);
    }

    [NoWarmUp]
    static class ColdCode
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Twice(int x) => 2 * x + 1;
    }

    static class WarmCode
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Thrice(int x) => 3 * x + 2;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static Func<int, int> Adder(int k) => x => x + k;
    }

    /// <summary>The warm-up reads the types from the assembly's metadata: nested types (a lambda's closure) are found,
    /// and a type marked to be left out is not compiled until it is called.</summary>
    [Fact]
    public void AnAssemblyIsCompiledAheadButForItsMarkedTypes()
    {
        Assert.True(JitWarmUp.PrepareAssembly(typeof(JitWarmUpTests).Assembly) > 20);

        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        int warm = WarmCode.Thrice(4) + WarmCode.Adder(2)(5);
        long warmCompiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        int cold = ColdCode.Twice(4);
        long coldCompiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before - warmCompiled;

        Assert.Equal(14 + 7, warm);
        Assert.Equal(9, cold);
        Assert.Equal(0, warmCompiled);
        Assert.Equal(1, coldCompiled);
    }
}
