using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The objects that live for the whole run, placed in the first scene. The session comes first so its start
/// step (which loads the player record) runs before any other start step that reads it.</summary>
public static class RunLongObjects
{
    public static void Create()
    {
        var session = new SceneObject("GameSession");
        session.AddComponent<AudioSource>().Channel = AudioChannel.Music;
        session.AddComponent<GameSession>().DebugMode = AppHost.DebugMode;
        new SceneObject("ResourceDataLoader").AddComponent<ResourceDataLoader>();
        new SceneObject("AdManager").AddComponent<AdManager>();
        new SceneObject("ApplovinManager").AddComponent<ApplovinManager>();
        var bgm = new SceneObject("BGMController");
        bgm.AddComponent<AudioSource>().Loop = true;
        bgm.AddComponent<BGMController>();
        var fx = new SceneObject("SoundFxController");
        fx.AddComponent<AudioSource>();
        fx.AddComponent<SoundFxController>();
        // The window's own notices (a screenshot saved) show on the game's notice.
        AppHost.NoticeShower = ScreenNotice.ShowOnTop;
        AppHost.NoticeHider = ScreenNotice.HideOnTop;
    }
}
