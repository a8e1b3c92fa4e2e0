/*
 * Builds a heavy scene for measuring the desktop host's drawing, with sprites, text labels and
 * particle effects under one camera. Build creates all objects once and hands the arrays of
 * transforms and labels to two components, Mover and Counter, which change them on each update.
 * The scene's content thus moves without objects being created or destroyed by this code.
 * Interleave is read while building, so it has to be set before the scene loads.
 */
using System.Numerics;
using Brakko.Engine;

namespace Brakko.HostBench;

/// <summary>A scene heavier than any screen of the game: 500 moving sprites, 100 labels whose numbers change,
/// and 3 particle effects that never stop.</summary>
public static class BusyScene
{
    /// <summary>
    /// RunBusy registers Build under this name and passes the same name to the host as its start
    /// scene.
    /// </summary>
    public const string Name = "Bench_Busy";

    /// <summary>Pictures alternate within one sorting order, so every sprite switches texture (the worst case);
    /// otherwise each picture has its own order, as the game's screens do.</summary>
    public static bool Interleave { get; set; }

    public static void Build()
    {
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = 9.6f;
        cam.BackgroundColor = new Color(0.06f, 0.07f, 0.16f);

        string[] pictures = ["sprites/block", "sprites/coin", "sprites/weapon_pickup", "sprites/block_big", "sprites/icon_star"];
        var sprites = new Transform[500];
        for (int i = 0; i < sprites.Length; i++)
        {
            var o = new SceneObject("Sprite " + i);
            // Lays the sprites out 20 to a row, 25 rows: sprite 45 is column 5, row 2, at x =
            // -2.4, y = -6.72.
            o.Transform.Position = new Vector3(-5f + (i % 20) * 0.52f, -8f + (i / 20) * 0.64f, 0f);
            var sr = o.AddComponent<SpriteRenderer>();
            sr.Sprite = BuiltInAssets.LoadSprite(pictures[i % pictures.Length]);
            sr.Size = new Vector2(0.5f, 0.5f);
            // With separate orders, sprites sharing a picture also share an order and can be drawn
            // together; with a single order, neighbours differ in picture.
            sr.SortingOrder = Interleave ? 0 : i % pictures.Length;
            sr.Color = new Color(0.5f + (i % 5) * 0.1f, 1f, 1f - (i % 3) * 0.2f);
            sprites[i] = o.Transform;
        }
        // One component moves all 500 sprites, so the scene costs one update call here rather than
        // 500.
        new SceneObject("Mover").AddComponent<Mover>().Targets = sprites;

        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>().SortingOrder = 10;
        canvasObj.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1f;
        canvasObj.AddComponent<RectTransform>();
        var labels = new Label[100];
        for (int i = 0; i < labels.Length; i++)
        {
            var o = new SceneObject("Label " + i, canvasObj.Transform);
            var rt = o.AddComponent<RectTransform>();
            // Ten labels to a row: label 37 is column 7, row 3, at x = 250, y = 320.
            rt.AnchoredPosition = new Vector2(-450f + (i % 10) * 100f, 800f - (i / 10) * 160f);
            rt.SizeDelta = new Vector2(96f, 60f);
            var l = o.AddComponent<Label>();
            l.FontSize = 40f + (i % 3) * 8f;
            l.Bold = i % 2 == 0;
            l.OutlineColor = new Color(0f, 0f, 0f, 0.8f);
            // One label in four has an outline, and sizes and weights vary too, so the text is not
            // all of one style.
            l.OutlineWidth = i % 4 == 0 ? 3f : 0f;
            labels[i] = l;
        }
        new SceneObject("Counter").AddComponent<Counter>().Labels = labels;

        for (int i = 0; i < 3; i++)
        {
            var o = new SceneObject("Effect " + i);
            o.Transform.Position = new Vector3(-3f + i * 3f, 2f, 0f);
            var pe = o.AddComponent<ParticleEffect>();
            pe.Sprite = BuiltInAssets.LoadSprite(i == 1 ? "sprites/particle_spark" : "sprites/particle_soft");
            pe.SortingOrder = 20;
            pe.Loop = true;
            pe.Duration = 1f;
            pe.EmissionRate = 120f;
            pe.BurstCount = 0;
            pe.MaxParticles = 200;
            pe.SpeedMin = 1f;
            pe.SpeedMax = 4f;
            pe.Gravity = 2f;
            pe.EndSizeFactor = 0.2f;
            pe.PlayOnEnable = true;
        }
    }

    sealed class Mover : Component
    {
        /// <summary>
        /// Filled by Build right after the component is added; the empty default makes an earlier
        /// update do nothing.
        /// </summary>
        public Transform[] Targets = [];

        protected override void OnUpdate()
        {
            float t = GameTime.Time;
            for (int i = 0; i < Targets.Length; i++)
            {
                var p = Targets[i].LocalPosition;
                // The offset is added to the current height, at most 0.01 a frame, and i shifts
                // the phase so that neighbours do not move together.
                Targets[i].LocalPosition = p with { Y = p.Y + MathF.Sin(t * 3f + i) * 0.01f };
                Targets[i].LocalEulerAngles = new Vector3(0f, 0f, t * 40f + i);
            }
        }
    }

    sealed class Counter : Component
    {
        /// <summary>
        /// The texts are made once, so changing a label needs no new string.
        /// </summary>
        static readonly string[] numbers = Enumerable.Range(0, 1000).Select(n => n.ToString()).ToArray();

        public Label[] Labels = [];

        protected override void OnUpdate()
        {
            int f = GameTime.FrameCount;
            for (int i = 0; i < Labels.Length; i++)
            {
                // The number changes every fourth frame and wraps at 1000: label 10 at frame 400
                // shows 100 + 70 = 170.
                Labels[i].Text = numbers[(f / 4 + i * 7) % numbers.Length];
            }
        }
    }
}
