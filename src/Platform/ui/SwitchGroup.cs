using Gridline.Platform.Engine;

namespace Gridline.Platform.Ui;

/// <summary>
/// Shows one of its object's children and hides the others: a garage's car pages, a menu's mode
/// panels, a showroom's colour sets. The children are the items, in order. An index past either
/// end is held at the nearest item, so a stale stored choice still shows something;
/// <see cref="Next"/> and <see cref="Previous"/> wrap around.
/// </summary>
public sealed class SwitchGroup : Behaviour
{
    private int current;

    /// <summary>Runs with the new index whenever another item is shown.</summary>
    public UiEvent<int> onChanged = new();

    /// <summary>The shown item's index; -1 while the group has no items.</summary>
    public int Current => Count == 0 ? -1 : Math.Clamp(current, 0, Count - 1);

    public int Count => Transform.Children.Count;

    /// <summary>The shown item, or null while the group has none.</summary>
    public SceneObject? CurrentItem => Current < 0 ? null : Transform.Children[Current].Owner;

    protected internal override void Awake()
    {
        if (onChanged.Owner is null) onChanged.Owner = this;
        else if (onChanged.Owner != this) onChanged = onChanged.CopyFor(this);
    }

    // Builders add the items after the group, so the first item is picked once they are all there.
    protected internal override void Start() => Apply();

    /// <summary>Shows item <paramref name="index"/>, held inside the range (void, so a button can call it with its argument).</summary>
    public void Show(int index)
    {
        int before = current;
        current = Count == 0 ? 0 : Math.Clamp(index, 0, Count - 1);
        Apply();
        if (before != current) onChanged.InvokeGuarded(Scene.Engine, current, "switch group");
    }

    public void Next() => Show(Count == 0 ? 0 : (Current + 1) % Count);

    public void Previous() => Show(Count == 0 ? 0 : (Current + Count - 1) % Count);

    private void Apply()
    {
        var kids = Transform.Children;
        int shown = Current;
        for (int i = 0; i < kids.Count; i++) kids[i].Owner.SetActive(i == shown);
    }
}
