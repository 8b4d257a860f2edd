using Gridline.Game.Frontend;
using Gridline.Game.State;
using Gridline.Game.Tests.Race;
using Gridline.Platform.Devices;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Storage;
using Gridline.Platform.Ui;

namespace Gridline.Game.Tests.Frontend;

/// <summary>Keeps the addresses the device's opener was given instead of starting a browser.</summary>
internal sealed class RecordingLauncher : IUrlLauncher
{
    public List<string> Opened { get; } = new();

    public void Launch(string absoluteUri) => Opened.Add(absoluteUri);
}

/// <summary>Keeps the last saved entries in memory, so a test sees what reached the disk.</summary>
internal sealed class MemoryBackend : IProgressBackend
{
    public StoreSnapshot Saved { get; private set; } = StoreSnapshot.Empty;

    public StoreSnapshot Load(DebugLog log) => StoreSnapshot.Empty;

    public void Save(StoreSnapshot snapshot) => Saved = snapshot;

    public int SavedInt(string name) => Saved.Ints.TryGetValue(name, out var v) ? v : 0;

    public string? SavedString(string name) => Saved.Strings.GetValueOrDefault(name);
}

/// <summary>Stands for the profile's name entry: what the player typed, or null before any typing.</summary>
internal sealed class FakeNameEntry : Behaviour, IPlayerNameEntry
{
    public string? EnteredName { get; set; }
}

/// <summary>
/// An engine with the real device layer (its opener records instead of launching) and a menu
/// scene wired as a builder would: seven screens, four modes with their panels, six levels per
/// mode (fewer in police chase when asked), two lock icons, two start buttons and five lap
/// buttons. Frames are a sixteenth of a second, so the notice times fall exactly on frames.
/// </summary>
internal sealed class MenuFixture
{
    public const double Frame = 1.0 / 16;
    public const int Screens = 7;
    public const int LapButtons = 5;
    public const int Pictures = 4;

    public static readonly AudioClip ClickSound = AudioClip.Click;
    public static readonly AudioClip EquipSound = AudioClip.Confirm;
    public static readonly AudioClip BackSound = AudioClip.Refuse;

    public MenuFixture()
    {
        var catalogue = new SceneCatalogue();
        catalogue.Register(18, "MainMenu", Build);
        Engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true, Catalogue = catalogue, Store = new ProgressStore(Disk) });
        Device = Platform.Devices.Device.Install(Engine, new DeviceOptions { Offline = true, Launcher = Launcher });
        Engine.Services.Set<IAudioBackend>(Audio);
    }

    public GameEngine Engine { get; }

    public MemoryBackend Disk { get; } = new();

    public Device Device { get; }

    public RecordingLauncher Launcher { get; } = new();

    public CountingAudio Audio { get; } = new();

    public ProgressStore Store => Engine.Store;

    /// <summary>Levels the police chase mode lists; the circuit always has six.</summary>
    public int PoliceChaseLevels { get; set; } = MenuLevels.LevelCount;

    /// <summary>Whether the scene holds a name entry, and what it holds.</summary>
    public bool WithNameEntry { get; set; }

    public Menu Menu { get; private set; } = null!;

    public FakeNameEntry? NameEntry { get; private set; }

    public Text PriceText { get; private set; } = null!;

    /// <summary>The lap buttons' own buttons, in order.</summary>
    public Button[] LapsButtons => Menu.Laps.Select(l => l.GetBehaviour<Button>()!).ToArray();

    /// <summary>Builds the menu scene and runs its first frame.</summary>
    public Menu Load()
    {
        Engine.Scenes.LoadNow(18);
        Frames(1);
        return Menu;
    }

    public void Frames(int count) => Engine.RunFrames(count, Frame);

    /// <summary>Which of the objects are shown, as "0100" for the second only.</summary>
    public static string Shown(IEnumerable<SceneObject> objects) => string.Concat(objects.Select(o => o.ActiveSelf ? '1' : '0'));

    /// <summary>Which of the images are enabled, as "0100" for the second only.</summary>
    public static string Enabled(IEnumerable<Image> images) => string.Concat(images.Select(i => i.enabled ? '1' : '0'));

    /// <summary>The level images of a mode as the menu holds them.</summary>
    public Image[] LevelImages(int mode) => mode switch
    {
        0 => Menu.LevelsCircuit,
        1 => Menu.LevelsKnockOut,
        2 => Menu.LevelsTimeInterval,
        _ => Menu.LevelsPoliceChase,
    };

    private void Build(Scene s)
    {
        var canvas = UiFactory.CreateCanvas(s, "Menu").Owner;
        var menu = s.CreateObject("MenuController").AddBehaviour<Menu>();
        Menu = menu;
        menu.MenuScreens = Objects(canvas, "MenuScreens", Screens);
        menu.Modes = Objects(canvas, "Modes", 4);
        menu.ModesCarHave = Objects(canvas, "ModesCarHave", 4);
        menu.ModesTextOfCleared = Objects(canvas, "ModesTextOfCleared", 4);
        menu.LevelsScreen = Objects(canvas, "LevelsScreen", 4);
        menu.ModesLock = Objects(canvas, "ModesLock", 4);
        menu.GObuttonMode = UiFactory.CreateButton(canvas, "GObuttonMode", "Go");
        menu.purchasePanelMode = UiFactory.CreateRect(canvas, "purchasePanelMode").Owner;
        PriceText = UiFactory.CreateText(menu.purchasePanelMode, "purchaseMode", string.Empty);
        menu.purchaseMode = PriceText;
        menu.notenoughcash = UiFactory.CreateRect(canvas, "notenoughcash").Owner;

        menu.LevelsCircuit = Images(canvas, "LevelsCircuit", MenuLevels.LevelCount);
        menu.LevelsKnockOut = Images(canvas, "LevelsKnockOut", MenuLevels.LevelCount);
        menu.LevelsTimeInterval = Images(canvas, "LevelsTimeInterval", MenuLevels.LevelCount);
        menu.LevelsPoliceChase = Images(canvas, "LevelsPoliceChase", PoliceChaseLevels);
        menu.PoliceChaseLevels = menu.PoliceChaseLevels[..PoliceChaseLevels];

        menu.locked = Images(canvas, "locked", 2);
        menu.Gobutton = [UiFactory.CreateButton(canvas, "Gobutton0", "Race"), UiFactory.CreateButton(canvas, "Gobutton1", "Race")];
        menu.Laps = new Image[LapButtons];
        for (int i = 0; i < LapButtons; i++) menu.Laps[i] = UiFactory.CreateButton(canvas, "Laps" + i, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)).GetBehaviour<Image>()!;

        menu.NamePlayer = UiFactory.CreateText(canvas, "NamePlayer", string.Empty);
        menu.picSelect = Objects(canvas, "picSelect", Pictures);
        menu.ImageBox = UiFactory.CreateRect(canvas, "ImageBox").Owner;
        menu.SocialMediascreen = UiFactory.CreateRect(canvas, "SocialMediascreen").Owner;
        menu.SocialMedia = Objects(canvas, "SocialMedia", 3);
        menu.ExitScreen = UiFactory.CreateRect(canvas, "ExitScreen").Owner;
        menu.Novideo = UiFactory.CreateRect(canvas, "Novideo").Owner;
        menu.Buttonsound = ClickSound;
        menu.equipsound = EquipSound;
        menu.backsound = BackSound;

        NameEntry = WithNameEntry ? s.CreateObject("EnterUserName").AddBehaviour<FakeNameEntry>() : null;
    }

    private static SceneObject[] Objects(SceneObject parent, string field, int count)
    {
        var list = new SceneObject[count];
        for (int i = 0; i < count; i++) list[i] = UiFactory.CreateRect(parent, field + i).Owner;
        return list;
    }

    private static Image[] Images(SceneObject parent, string field, int count)
    {
        var list = new Image[count];
        for (int i = 0; i < count; i++) list[i] = UiFactory.CreateImage(parent, field + i, Color.White);
        return list;
    }
}
