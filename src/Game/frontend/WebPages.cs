namespace Gridline.Game.Frontend;

/// <summary>
/// The addresses the menu opens. They are ours to change, all in one place, and are handed to the
/// device's opener, which takes nothing but absolute http and https addresses.
/// </summary>
public static class WebPages
{
    /// <summary>The three social pages, by the menu's social button number; any other number opens the last.</summary>
    public static readonly string[] Social =
    [
        "https://gridline.example/social/pictures",
        "https://gridline.example/social/community",
        "https://gridline.example/social/news",
    ];

    /// <summary>The developer's page, where the rate-us button sends the player.</summary>
    public const string Developer = "https://gridline.example/developer";

    public static string SocialPage(int value) => value is >= 0 and < 2 ? Social[value] : Social[2];
}
