using Gridline.Game.Content;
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

/// <summary>
/// An engine with the real device layer (its opener records instead of launching) and the game's
/// main menu, built by its own builder: seven screens, four modes with their panels, six levels
/// per mode (fewer in police chase when asked), two lock icons, two start buttons and five lap
/// buttons, with the showroom behind them. Frames are a sixteenth of a second, so the notice times fall exactly on frames.
/// </summary>
internal sealed class MenuFixture
{
    public const double Frame = 1.0 / 16;
    public static readonly int Screens = MainMenuSceneBuilder.ScreenNames.Length;
    public const int LapButtons = 5;

    public static readonly AudioClip ClickSound = AudioClip.Click;
    public static readonly AudioClip EquipSound = AudioClip.Confirm;
    public static readonly AudioClip BackSound = AudioClip.Refuse;

    public MenuFixture()
    {
        var catalogue = new SceneCatalogue();
        catalogue.Register(GameScenes.MainMenu, GameScenes.NameOf(GameScenes.MainMenu)!, Build);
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

    public EnterUserName? NameEntry { get; private set; }

    public Text PriceText { get; private set; } = null!;

    /// <summary>The lap buttons' own buttons, in order.</summary>
    public Button[] LapsButtons => Menu.Laps.Select(l => l.GetBehaviour<Button>()!).ToArray();

    /// <summary>Builds the menu scene and runs its first frame.</summary>
    public Menu Load()
    {
        Engine.Scenes.LoadNow(GameScenes.MainMenu);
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
        var scene = MainMenuSceneBuilder.Build(s);
        Menu = scene.Menu;
        PriceText = scene.Modes.purchaseMode;

        // A police chase with fewer levels than the circuit, when a test asks for one: no shipped mode has it.
        Menu.LevelsPoliceChase = Menu.LevelsPoliceChase[..PoliceChaseLevels];
        Menu.PoliceChaseLevels = Menu.PoliceChaseLevels[..PoliceChaseLevels];

        // The profile's own name entry, or none at all when a test asks for a scene without one.
        NameEntry = s.FindObjectOfType<EnterUserName>(includeHidden: true)!;
        if (!WithNameEntry)
        {
            s.Destroy(NameEntry);
            NameEntry = null;
        }
    }
}
