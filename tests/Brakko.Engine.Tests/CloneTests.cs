/*
 * Checks which parts of an object SceneObject.Instantiate gives a copy for itself and which it
 * shares with the template. The tests build a template under a HeadlessRunner, copy it, then act
 * on one side and read the other. Keeper holds one field for each kind of state at stake:
 * collections, arrays, inner and outer object references, and an asset. The remaining tests look
 * at state inside engine components: click actions, playing sounds, colliders and the contacts
 * reported to them.
 */
using System.Numerics;
using Brakko.Engine;

namespace Brakko.Engine.Tests;

/// <summary>Per-object state of every kind, for the copy tests.</summary>
sealed class Keeper : Component
{
    public List<int> Numbers = new();
    public float[] Levels = new float[3];
    /// <summary>
    /// Holds one object from inside the copied tree and one from outside, so remapping has to be
    /// decided element by element, not for the array as a whole.
    /// </summary>
    public SceneObject?[] Parts = new SceneObject?[2];
    /// <summary>
    /// The comparer is part of the state: a copied set that fell back to the default one would hold
    /// "Shuriken" but fail a lookup for "SHURIKEN".
    /// </summary>
    public readonly HashSet<string> Names = new(StringComparer.OrdinalIgnoreCase);
    public Dictionary<string, int> Counts = new(StringComparer.OrdinalIgnoreCase);
    public Queue<int> Waiting = new();
    public Stack<int> Piled = new();
    public SceneObject? Child;
    public SceneObject? Outside;
    public Sprite? Picture;
}

public class CloneTests
{
    /// <summary>
    /// Every action appends to the one captured list, so its contents show which actions ran and in
    /// what order, whichever button raised them.
    /// </summary>
    [Fact]
    public void CopiesOfAButtonHaveTheirOwnClickActions()
    {
        using var run = new HeadlessRunner();
        var template = new SceneObject("Row");
        template.AddComponent<RectTransform>();
        var button = template.AddComponent<Button>();
        var clicks = new List<string>();
        button.OnClick.AddBound(() => clicks.Add("bound"));
        button.OnClick.AddListener(() => clicks.Add("template's own"));
        // Copies take over the inactive state of the template, which is why both are switched on
        // below before they are clicked.
        template.SetActive(false);

        var first = SceneObject.Instantiate(template).GetComponent<Button>()!;
        var second = SceneObject.Instantiate(template).GetComponent<Button>()!;
        first.SceneObject.SetActive(true);
        second.SceneObject.SetActive(true);
        first.OnClick.AddListener(() => clicks.Add("first"));
        second.OnClick.AddListener(() => clicks.Add("second"));

        // The builder's bound action is carried over; actions added by code stay with their own button.
        Assert.Equal(1, first.OnClick.BoundCount);
        Assert.Equal(1, first.OnClick.ListenerCount);
        first.SimulateClick();
        Assert.Equal(new[] { "bound", "first" }, clicks);
        clicks.Clear();
        second.SimulateClick();
        Assert.Equal(new[] { "bound", "second" }, clicks);
        clicks.Clear();
        // Clearing the first copy must leave the other two buttons as they were. The second click
        // then adds "bound" and "second", and raising the template's event adds "bound" and
        // "template's own", which gives the four entries expected below.
        first.OnClick.RemoveAllListeners();
        second.SimulateClick();
        button.OnClick.Invoke();
        Assert.Equal(new[] { "bound", "second", "bound", "template's own" }, clicks);
        Assert.NotSame(first.OnClick, button.OnClick);
    }

    [Fact]
    public void ACopyGetsItsOwnCollectionsAndArraysWithInnerReferencesRemapped()
    {
        using var run = new HeadlessRunner();
        var outside = new SceneObject("Outside");
        var template = new SceneObject("Holder");
        var child = new SceneObject("Part", template.Transform);
        var keeper = template.AddComponent<Keeper>();
        keeper.Numbers.Add(1);
        keeper.Levels[0] = 0.5f;
        keeper.Parts[0] = child;
        keeper.Parts[1] = outside;
        keeper.Names.Add("Shuriken");
        keeper.Counts["Kunai"] = 2;
        keeper.Waiting.Enqueue(7);
        // Pushed as 1 then 2, the stack enumerates from the top as 2, 1. Filling a new stack
        // straight from that enumeration would turn it over to 1, 2, so the order checked below
        // catches a reversed copy.
        keeper.Piled.Push(1);
        keeper.Piled.Push(2);
        keeper.Child = child;
        keeper.Outside = outside;
        keeper.Picture = new Sprite("pic", 4, 4, 100f);

        var copy = SceneObject.Instantiate(template).GetComponent<Keeper>()!;
        // The template has a single child, so the copy's first child is the counterpart of "Part"
        // that the remapped references must point at.
        var copiedChild = copy.Transform.Children[0].SceneObject;
        Assert.NotSame(keeper.Numbers, copy.Numbers);
        Assert.NotSame(keeper.Levels, copy.Levels);
        Assert.NotSame(keeper.Names, copy.Names);
        Assert.NotSame(keeper.Counts, copy.Counts);
        Assert.NotSame(keeper.Waiting, copy.Waiting);
        Assert.NotSame(keeper.Piled, copy.Piled);
        // Same contents, and the lookups still ignore case.
        Assert.Equal(new[] { 1 }, copy.Numbers);
        Assert.Equal(0.5f, copy.Levels[0]);
        Assert.Contains("SHURIKEN", copy.Names);
        Assert.Equal(2, copy.Counts["kunai"]);
        Assert.Equal(new[] { 7 }, copy.Waiting);
        Assert.Equal(new[] { 2, 1 }, copy.Piled);
        // References into the copied tree point at the copy's objects; others stay; assets are shared.
        Assert.Same(copiedChild, copy.Child);
        Assert.Same(copiedChild, copy.Parts[0]);
        Assert.Same(outside, copy.Parts[1]);
        Assert.Same(outside, copy.Outside);
        Assert.Same(keeper.Picture, copy.Picture);

        // Separate instances are not enough if contents are still linked, so the copy is written
        // to and the template read back. Levels[1] was never set on the template and must still
        // read 0.
        copy.Numbers.Add(2);
        copy.Levels[1] = 1f;
        copy.Names.Add("Bomb");
        copy.Counts["Bomb"] = 1;
        Assert.Equal(new[] { 1 }, keeper.Numbers);
        Assert.Equal(0f, keeper.Levels[1]);
        Assert.DoesNotContain("Bomb", keeper.Names);
        Assert.False(keeper.Counts.ContainsKey("Bomb"));
    }

    [Fact]
    public void CopiesOfCollidersAndAudioSourcesKeepTheirOwnState()
    {
        using var run = new HeadlessRunner();
        var output = new RecordingAudioOutput();
        AudioSystem.Output = output;
        var wall = new SceneObject("Wall");
        // The wall spans x 2.5 to 3.5. With radius 0.5, the copy placed at 2.4 reaches 2.9 and
        // overlaps it, while the copy at -3 and the template at 0 stay well clear of it and of
        // each other.
        wall.Transform.Position = new Vector3(3f, 0f, 0f);
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 10f);

        var template = new SceneObject("Ball");
        template.AddComponent<Rigidbody2D>();
        var circle = template.AddComponent<CircleCollider2D>();
        circle.Radius = 0.5f;
        circle.IsTrigger = true;
        template.AddComponent<Hits>();
        var source = template.AddComponent<AudioSource>();
        // Played before copying, so there is a running sound that a careless copy could take
        // along.
        source.PlayOneShot(new AudioClip("boom", null, 1f));
        Assert.True(source.IsPlaying);

        var near = SceneObject.Instantiate(template);
        near.Transform.Position = new Vector3(2.4f, 0f, 0f);
        var far = SceneObject.Instantiate(template);
        far.Transform.Position = new Vector3(-3f, 0f, 0f);
        // A copy starts silent: the template's one-shot is not its own.
        Assert.False(near.GetComponent<AudioSource>()!.IsPlaying);
        // Stopping the copy must not reach through to the template's sound, which the next line
        // finds still playing.
        near.GetComponent<AudioSource>()!.Stop();
        Assert.True(source.IsPlaying);
        // The overlap lasts over several steps, yet one entry is expected, because entering is
        // reported once and not for each step of contact.
        run.Step(3);
        // Only the copy at the wall reports it, in its own list.
        Assert.Single(near.GetComponent<Hits>()!.Entered);
        Assert.Empty(far.GetComponent<Hits>()!.Entered);
        Assert.Empty(template.GetComponent<Hits>()!.Entered);
        Assert.NotSame(near.GetComponent<CircleCollider2D>(), circle);
        // A collider shared between the two would show this new radius on the template as well.
        near.GetComponent<CircleCollider2D>()!.Radius = 2f;
        Assert.Equal(0.5f, circle.Radius);
    }
}
