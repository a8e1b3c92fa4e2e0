using System.Collections;
using System.Runtime;
using Brakko.Desktop;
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
}
