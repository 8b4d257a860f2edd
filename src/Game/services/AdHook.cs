namespace Gridline.Game.Services;

/// <summary>A list of listeners without arguments, set in the scene and fired by the advert events.</summary>
public sealed class AdHook
{
    private readonly List<Action> listeners = new();

    public int Count => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void Invoke()
    {
        for (int i = 0; i < listeners.Count; i++) listeners[i]();
    }
}

/// <summary>Banner sizes the controller offers.</summary>
public enum BannerAdType
{
    Banner = 0,
    SmartBanner = 1,
    Leaderboard = 2,
    IABBanner = 3,
    MediumRectangle = 4,
}

/// <summary>Anchor of the banner; <see cref="Custom"/> creates no banner.</summary>
public enum BannerAdPosition
{
    Top = 0,
    Bottom = 1,
    Center = 2,
    TopRight = 3,
    TopLeft = 4,
    BottomRight = 5,
    BottomLeft = 6,
    Custom = 7,
}

/// <summary>Anchor of the rectangle banner; the same members as <see cref="BannerAdPosition"/>.</summary>
public enum BannerAdPositionRec
{
    Top = 0,
    Bottom = 1,
    Center = 2,
    TopRight = 3,
    TopLeft = 4,
    BottomRight = 5,
    BottomLeft = 6,
    Custom = 7,
}

/// <summary>A scene component that belongs to the garage; its presence tells the advert controller which no-video notice to raise.</summary>
public interface IGarageScreen
{
}
