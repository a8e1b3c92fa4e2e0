/*
 * Looks up one Animator per help page when the component starts, then sets the speed of those it
 * found to 0 as a page change begins and back to 1 once the scroller settles.
 */
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Freezes the help pages' animations while the pages scroll from one to the next.</summary>
public sealed class UpdateScrollSnap : Component
{
    public SceneObject? Page01;
    public SceneObject? Page02;
    public SceneObject? Page03;
    public SceneObject? Page04;
    public SceneObject? Page05;

    Animator? animator1;
    Animator? animator2;
    Animator? animator3;
    Animator? animator4;
    Animator? animator5;

    protected override void OnStart()
    {
        animator1 = Page01?.GetComponent<Animator>();
        // Page 2 is searched through its children as well; the other pages need the Animator on
        // the page object itself.
        animator2 = Page02?.GetComponentInChildren<Animator>(true);
        animator3 = Page03?.GetComponent<Animator>();
        animator4 = Page04?.GetComponent<Animator>();
        animator5 = Page05?.GetComponent<Animator>();
    }

    /// <summary>The scroller began a page change.</summary>
    public void SelectionStartChange() => SetSpeed(0f);

    /// <summary>The scroller settled on a page.</summary>
    public void SelectionEndChange() => SetSpeed(1f);

    void SetSpeed(float speed)
    {
        // A page that is unset or has no Animator leaves its field null and is skipped, as is a
        // call made before OnStart.
        if (animator1 != null)
        {
            animator1.Speed = speed;
        }
        if (animator2 != null)
        {
            animator2.Speed = speed;
        }
        if (animator3 != null)
        {
            animator3.Speed = speed;
        }
        if (animator4 != null)
        {
            animator4.Speed = speed;
        }
        if (animator5 != null)
        {
            animator5.Speed = speed;
        }
    }
}
