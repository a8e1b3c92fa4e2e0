using System.Collections;
using System.Numerics;
using Brakko.Engine;

namespace Brakko.Engine.Tests;

/// <summary>Notes when it started and when it first touched something.</summary>
sealed class FirstTouch : Component
{
    public static readonly List<string> Log = new();
    public float StartedAt = -1f;
    public int Contacts;

    protected internal override void OnStart()
    {
        StartedAt = GameTime.Time;
        // Like a projectile's own reset: must never wipe a contact of the flight it belongs to.
        Contacts = 0;
        Log.Add(SceneObject.Name + ":start");
    }

    protected internal override void OnCollisionEnter(Collision2D collision)
    {
        Contacts++;
        Log.Add(SceneObject.Name + ":contact");
    }

    protected internal override void OnTriggerEnter(Collider2D other)
    {
        Contacts++;
        Log.Add(SceneObject.Name + ":trigger");
    }
}

/// <summary>Makes a copy of its template from a per-frame step or from a routine, when asked.</summary>
sealed class Maker : Component
{
    public SceneObject? Template;
    public bool MakeInUpdate;
    public SceneObject? Made;
    public float MadeAt = -1f;

    protected internal override void OnUpdate()
    {
        if (MakeInUpdate)
        {
            MakeInUpdate = false;
            Make();
        }
    }

    public void Make()
    {
        Made = SceneObject.Instantiate(Template!);
        Made.Name = "Copy";
        Made.SetActive(true);
        MadeAt = GameTime.Time;
    }

    public IEnumerator MakeNextFrame()
    {
        yield return null;
        Make();
    }
}

public class FrameOrderTests
{
    static Maker Setup(bool trigger)
    {
        // A wall right where the copy appears: the copy touches it in the first physics step it takes part in.
        var wall = new SceneObject("Wall");
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 10f);
        var template = new SceneObject("Template");
        template.Transform.Position = new Vector3(0.9f, 0f, 0f);
        template.AddComponent<Rigidbody2D>().Velocity = new Vector2(-20f, 0f);
        var c = template.AddComponent<CircleCollider2D>();
        c.Radius = 0.5f;
        c.IsTrigger = trigger;
        template.AddComponent<FirstTouch>();
        template.SetActive(false);
        var maker = new SceneObject("Maker").AddComponent<Maker>();
        maker.Template = template;
        return maker;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void ACopyStartsInTheFrameItIsMadeBeforeItsFirstContact(bool trigger, bool fromRoutine)
    {
        using var run = new HeadlessRunner();
        FirstTouch.Log.Clear();
        var maker = Setup(trigger);
        run.Step(2);
        if (fromRoutine)
        {
            maker.StartRoutine(maker.MakeNextFrame());
        }
        else
        {
            maker.MakeInUpdate = true;
        }
        run.Step(2);
        Assert.NotNull(maker.Made);
        var touch = maker.Made!.GetComponent<FirstTouch>()!;
        // Started at the time of the frame that made it, as a pooled object reset in that frame would be.
        Assert.Equal(maker.MadeAt, touch.StartedAt);
        run.Step(3);
        Assert.Equal("Copy:start", FirstTouch.Log[0]);
        Assert.Contains(FirstTouch.Log, e => e == (trigger ? "Copy:trigger" : "Copy:contact"));
        // The first contact is counted, not wiped by a late start step.
        Assert.True(touch.Contacts >= 1);
    }

    [Fact]
    public void ACopyMadeDuringAContactReportStartsBeforeTheNextPhysicsStep()
    {
        using var run = new HeadlessRunner();
        FirstTouch.Log.Clear();
        var maker = Setup(false);
        // A ball that hits a box makes the copy from inside its contact report.
        var box = new SceneObject("Box");
        box.Transform.Position = new Vector3(10f, 0f, 0f);
        box.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1f);
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(8.9f, 0f, 0f);
        ball.AddComponent<Rigidbody2D>().Velocity = new Vector2(30f, 0f);
        ball.AddComponent<CircleCollider2D>().Radius = 0.5f;
        ball.AddComponent<MakeOnContact>().Maker = maker;
        run.Step(6);
        Assert.NotNull(maker.Made);
        Assert.Equal("Copy:start", FirstTouch.Log[0]);
        Assert.True(maker.Made!.GetComponent<FirstTouch>()!.Contacts >= 1);
    }

    sealed class MakeOnContact : Component
    {
        public Maker? Maker;

        protected internal override void OnCollisionEnter(Collision2D collision)
        {
            if (Maker!.Made == null)
            {
                Maker.Make();
            }
        }
    }
}
