using Gridline.Platform.Engine;

namespace Gridline.Game.Frontend;

/// <summary>Highlights one entry of a list (the chosen career track) until cleared.</summary>
// The scenes know the component by this name, lower case as it is.
#pragma warning disable CS8981
public sealed class selectivecareer : Behaviour
#pragma warning restore CS8981
{
    public SceneObject[] selective = [];

    /// <summary>The highlighted index; −1 for none.</summary>
    public int check = -1;

    protected override void Start()
    {
        check = -1;
        HideAll();
    }

    protected override void Update()
    {
        // With nothing chosen the list is left as it is, so a highlight shown by other means stays.
        if (check == -1) return;
        for (int i = 0; i < selective.Length; i++) selective[i].SetActive(i == check);
    }

    public void selector(int value) => check = value;

    public void back()
    {
        check = -1;
        HideAll();
    }

    private void HideAll()
    {
        for (int i = 0; i < selective.Length; i++) selective[i].SetActive(false);
    }
}
