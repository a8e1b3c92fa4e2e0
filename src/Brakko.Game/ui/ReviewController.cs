using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Takes the star taps of the review panel; each star button passes its own number, from 1.</summary>
public sealed class ReviewController : Component
{
    ReviewPanel? reviewPanel;

    protected override void OnCreate() => reviewPanel = ReviewPanel.Instance();

    public void Review(int star) => (reviewPanel ??= ReviewPanel.Instance())?.ReviewAction(star);
}
