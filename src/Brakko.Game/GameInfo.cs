namespace Brakko.Game; public static class GameInfo { public const string Title = "Brakko"; }
