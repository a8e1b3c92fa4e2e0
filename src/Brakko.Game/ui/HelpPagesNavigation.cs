using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Moves around the help pages: opens on the first page, previous and next buttons (hidden at the ends), a dot per
/// page, and the left and right arrow keys while the panel is open. Each page's animation starts over when it is reached.</summary>
public sealed class HelpPagesNavigation : Component
{
    public PageView? pageView;
    public Button? prevButton;
    public Button? nextButton;
    public Image[] dots = Array.Empty<Image>();
    public Color dotOn = Color.White;
    public Color dotOff = Color.White.WithAlpha(0.3f);

    Action<int>? onEnded;

    protected override void OnCreate()
    {
        onEnded = ShowPage;
        if (pageView != null)
        {
            pageView.PageChangeEnded += onEnded;
        }
    }

    protected override void OnEnable()
    {
        pageView?.GoToPage(0, animate: false);
        ShowPage(pageView?.CurrentPage ?? 0);
    }

    /// <summary>Per-frame step: the arrow keys turn the pages.</summary>
    protected override void OnUpdate()
    {
        if (Input.GetKeyDown("Left"))
        {
            Previous();
        }
        else if (Input.GetKeyDown("Right"))
        {
            Next();
        }
    }

    public void Previous()
    {
        if (pageView != null && pageView.CurrentPage > 0)
        {
            pageView.GoToPage(pageView.CurrentPage - 1);
        }
    }

    public void Next()
    {
        if (pageView != null && pageView.CurrentPage < pageView.PageCount - 1)
        {
            pageView.GoToPage(pageView.CurrentPage + 1);
        }
    }

    void ShowPage(int page)
    {
        for (int i = 0; i < dots.Length; i++)
        {
            dots[i].Color = i == page ? dotOn : dotOff;
        }
        int last = (pageView?.PageCount ?? 1) - 1;
        prevButton?.SceneObject.SetActive(page > 0);
        nextButton?.SceneObject.SetActive(page < last);
        // The page arrived at plays its little scene from the start.
        var content = pageView?.Content;
        if (content != null && page >= 0 && page < content.Transform.ChildCount)
        {
            var animator = content.Transform.GetChild(page).SceneObject.GetComponentInChildren<Animator>();
            if (animator?.CurrentState is { } state)
            {
                animator.Play(state);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (pageView != null && onEnded != null)
        {
            pageView.PageChangeEnded -= onEnded;
        }
    }
}
