using Gridline.Platform.Engine;

namespace Gridline.Game.Frontend;

/// <summary>Pages through a set of panels, wrapping from the last to the first and back.</summary>
// The scenes know the component by this name, lower case as it is.
#pragma warning disable CS8981
public sealed class swipr : Behaviour
#pragma warning restore CS8981
{
    public SceneObject[] panel = [];

    /// <summary>Index of the shown panel.</summary>
    public int checkvalue;

    protected override void Update()
    {
        for (int i = 0; i < panel.Length; i++) panel[i].SetActive(i == checkvalue);
    }

    public void right() => checkvalue = checkvalue < panel.Length - 1 ? checkvalue + 1 : 0;

    public void left() => checkvalue = checkvalue <= 0 ? panel.Length - 1 : checkvalue - 1;
}
