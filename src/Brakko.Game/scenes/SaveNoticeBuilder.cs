using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The start menu's panel for progress that cannot be saved in this session (shown once, when it happens).</summary>
public static class SaveNoticeBuilder
{
    public const string NAME = "Save Notice";

    public static SaveNoticeController Build(Transform root)
    {
        var controller = root.SceneObject.AddComponent<SaveNoticeController>();
        controller.panel = Widgets.ModalPanel(root, new PanelSpec(NAME, "Not saved", "",
            [new PanelButtonSpec(NAME + " OK Button", "OK", controller.Close, ButtonSoundTypes.Normal, Theme.Teal)])
        { Prefix = NAME });
        return controller;
    }
}
