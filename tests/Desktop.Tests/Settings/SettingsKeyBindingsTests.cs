/*
 * Checks SettingsKeyBindings, which sits between the control settings screen and the settings
 * file. One test rebinds a key through the real screen in a small engine and follows it to the
 * apply callback and the file. The others call the bindings directly, with counters or empty
 * callbacks in place of applying and saving. A successful bind changes the settings, applies them
 * and saves; a refused one does none of these.
 */
using Gridline.Desktop.Settings;
using Gridline.Game.Content;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Desktop.Tests.Settings;

public sealed class SettingsKeyBindingsTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gridline-keys-" + Guid.NewGuid().ToString("N"));

    public SettingsKeyBindingsTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// This property hides System.IO.File inside the class, which is why the test below spells out
    /// the full name to read the text.
    /// </summary>
    private string File => Path.Combine(dir, GameSettings.FileName);

    [Fact]
    public void A_key_rebound_on_the_control_settings_screen_is_in_the_settings_file_and_in_the_input_at_once()
    {
        var log = new DebugLog();
        var settings = GameSettings.Load(File, log);
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        var applied = new List<string>();
        // The first callback records the brake key each time bindings are applied, and the second
        // writes the file, so the test can tell the two effects apart.
        engine.Services.Set<IKeyBindings>(new SettingsKeyBindings(settings, engine.Input,
            b => applied.Add(b[InputActions.Brake]), () => settings.SaveIfChanged(File)));
        var screen = UiScreen.Of(engine);
        (screen.Width, screen.Height) = (1280, 720);
        ControlSettings ui = null!;
        engine.Scenes.LoadFixture("keys", s => ui = ControlSettingsBuilder.Build(UiFactory.CreateCanvas(s, "Canvas").Owner));
        engine.RunFrame(1 / 60.0);
        ui.Panel.Open();
        engine.RunFrame(1 / 60.0);

        // Rebind takes the position of the action in KeyActions, not its name, so the index is
        // looked up and survives a reordering of the list.
        ui.Keys.Rebind(Array.IndexOf(ControlSettingsBuilder.KeyActions, InputActions.Brake));
        engine.RunFrame(1 / 60.0);
        // The key goes down after Rebind has had a frame of its own, and the next frame lets the
        // screen see it as the answer.
        engine.Input.SetKey("K", true);
        engine.RunFrame(1 / 60.0);

        // Exactly one entry means the bindings were applied once, with the new key already in
        // place.
        Assert.Equal(["K"], applied);
        var back = GameSettings.Load(File, log);
        Assert.Equal("K", back.Bindings[InputActions.Brake]);
        Assert.Equal(KeyNames.Up, back.Bindings[InputActions.Accelerate]);
        Assert.Contains("Brake = \"K\"", System.IO.File.ReadAllText(File), StringComparison.Ordinal);
        // Both loads share this log, so it also shows that the saved file reads back without a
        // warning.
        Assert.Empty(log.Lines);
    }

    // An action the screen does not offer, a name that is no key, a fixed second key or a key the
    // window keeps changes nothing.
    [Theory]
    [InlineData("Accelerate", "I", true)]
    [InlineData("CameraMode", "V", true)]
    [InlineData("Accelerate", "NoSuchKey", false)]
    [InlineData("Horizontal", "I", false)]
    [InlineData("Pause", "A", false)]
    [InlineData("Accelerate", "W", false)]
    [InlineData("SteerLeft", "LeftShift", false)]
    [InlineData("Nitro", "P", false)]
    [InlineData("Nitro", "F11", false)]
    [InlineData("Pause", "F3", false)]
    [InlineData("CameraMode", "F12", false)]
    public void Only_known_keys_bind_to_rebindable_actions(string action, string key, bool bound)
    {
        var settings = new GameSettings();
        int saves = 0;
        var keys = new SettingsKeyBindings(settings, new InputState(), _ => { }, () => saves++);
        string? before = keys.KeyFor(action);

        Assert.Equal(bound, keys.Bind(action, key));
        // A reason is expected only for a known key refused on a rebindable action: Accelerate
        // with W gives one, while NoSuchKey and the action Horizontal give null although they do
        // not bind either.
        Assert.Equal(bound || !KeyNames.IsKnown(key) || action == "Horizontal", keys.Refusal(action, key) is null);
        // A refused bind must leave the earlier key in force, not clear it.
        Assert.Equal(bound ? key : before, keys.KeyFor(action));
        Assert.Equal(bound ? 1 : 0, saves);
    }

    [Fact]
    public void The_camera_key_reads_c_until_the_player_picks_one()
    {
        var keys = new SettingsKeyBindings(new GameSettings(), new InputState(), _ => { }, () => { });
        Assert.Equal(SettingsKeyBindings.DefaultCameraKey, keys.KeyFor(InputActions.CameraMode));
        Assert.Equal(KeyNames.Escape, keys.KeyFor(InputActions.Pause));
    }
}
