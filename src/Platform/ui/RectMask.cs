using Gridline.Platform.Engine;

namespace Gridline.Platform.Ui;

/// <summary>
/// Clips everything under its object to the object's rectangle: children reaching past it are
/// drawn cut at its edges and take no clicks outside it (a scrolling list's viewport). The object's
/// own graphic is not clipped by it.
/// </summary>
public sealed class RectMask : Behaviour
{
}
