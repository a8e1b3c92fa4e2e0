namespace Brakko.Engine;

// Placeholder until the input step exposes its raw touches.
internal static class UIInputHook
{
    internal static void Install()
    {
    }
}
