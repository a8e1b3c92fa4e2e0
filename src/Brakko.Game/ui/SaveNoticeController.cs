using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Shows the data loader's notice about progress that cannot be saved, once, on the first start menu after the
/// data is loaded.</summary>
public sealed class SaveNoticeController : Component
{
    public KitPanel? panel;
    bool checkedNotice;

    protected override void OnUpdate()
    {
        if (checkedNotice || !ResourceDataLoader.Instance.IsDataInitialized())
        {
            return;
        }
        checkedNotice = true;
        string? notice = ResourceDataLoader.Instance.TakeSaveNotice();
        if (notice != null && panel != null)
        {
            Log.Info("Save notice shown: " + notice);
            panel.Body.Text = notice;
            panel.Show();
            panel.Root.Transform.SetAsLastSibling();
        }
    }

    public void Close() => panel?.Hide();
}
