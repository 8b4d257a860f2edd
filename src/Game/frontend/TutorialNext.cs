using Gridline.Platform.Engine;

namespace Gridline.Game.Frontend;

/// <summary>The tutorial's NEXT: turns the page, and on the last page ends the tutorial as its skip control does rather than starting over.</summary>
public sealed class TutorialNext : Behaviour
{
    public swipr? pages;
    public Tutorialofgame? tutorial;

    private bool ending;

    public void Next()
    {
        if (pages is null) return;
        if (pages.checkvalue < pages.panel.Length - 1)
        {
            pages.right();
            return;
        }

        // One ending is enough; a second press while it is under way does nothing.
        if (ending || tutorial is null) return;
        ending = true;
        tutorial.Skipbtn();
    }
}
