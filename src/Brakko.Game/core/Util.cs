using System.Collections;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Reaches the stateless helper that sits on the object tagged "Utilizer".</summary>
public static class Util
{
    public static SceneObject? goUtilizer;
    static Utilizer? cached;

    static Util()
    {
        Engine.Engine.Resetting += () =>
        {
            goUtilizer = null;
            cached = null;
        };
    }

    /// <summary>The helper, looked up once per run (created when no scene carries one).</summary>
    public static Utilizer utilizer
    {
        get
        {
            if (cached == null)
            {
                goUtilizer = SceneObject.FindWithTag("Utilizer");
                cached = goUtilizer?.GetComponent<Utilizer>();
                if (cached == null)
                {
                    goUtilizer = new SceneObject("Utilizer") { Tag = "Utilizer" };
                    cached = goUtilizer.AddComponent<Utilizer>();
                    goUtilizer.SurviveSceneLoads();
                }
            }
            return cached;
        }
    }
}

/// <summary>Small stateless helpers: swipe direction to angle, and a plain timed wait.</summary>
public sealed class Utilizer : Component
{
    const float PI = 3.1415927f;

    /// <summary>Direction of the vector (dx, dy) in degrees, strictly between -180 and 180; dy = 0 gives 0.</summary>
    public float DistanceToAngleInDegree(float dy, float dx)
    {
        if (dy == 0f)
        {
            return 0f;
        }
        float a = MathF.Atan(dy / dx) * 180f / PI;
        if (dx < 0f)
        {
            a += 180f;
        }
        if (MathF.Abs(a) > 180f)
        {
            a -= 360f;
        }
        return a;
    }

    public IEnumerator ShowAfterSeconds(float seconds)
    {
        yield return new WaitForSeconds(seconds);
    }
}
