using Brakko.Engine;

namespace Brakko.Engine.Tests;

public class PoolTests
{
    [Fact]
    public void APoolReusesTheFirstFreeEntryAndCopiesTheTemplateOnlyWhenAllAreInUse()
    {
        using var run = new HeadlessRunner();
        var template = new SceneObject("Shot");
        template.AddComponent<Counter>();
        template.SetActive(false);
        var pool = new Pool<Counter>();

        var first = pool.Take(template, null, out bool made)!;
        Assert.True(made);
        // Copied as the template is: inactive until the caller sends it out.
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Same(first, pool.Take(template, null, out made));
        Assert.False(made);
        first.SceneObject.SetActive(true);
        var second = pool.Take(template, null, out made)!;
        Assert.True(made);
        second.SceneObject.SetActive(true);
        Assert.Equal(2, pool.Count);
        Assert.Null(pool.FirstFree());

        // Freed in any order, the earliest made is taken first.
        second.SceneObject.SetActive(false);
        first.SceneObject.SetActive(false);
        Assert.Same(first, pool.FirstFree());
        // One on its way out is never handed back.
        SceneObject.Destroy(first.SceneObject);
        Assert.Same(second, pool.FirstFree());
        run.Step();

        var objects = new Pool<SceneObject>();
        var obj = objects.Take(template, null, out _)!;
        Assert.NotNull(obj.GetComponent<Counter>());
        objects.DestroyAll();
        run.Step();
        Assert.Empty(objects);
        Assert.True(obj.IsDestroyed);
    }
}
