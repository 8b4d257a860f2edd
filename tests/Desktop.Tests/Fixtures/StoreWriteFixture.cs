using Gridline.Platform.Engine;
using Gridline.Platform.Media;

namespace Gridline.Desktop.Tests.Fixtures;

/// <summary>
/// The track with one write to the store and one change of a volume a few frames in, well inside
/// the store's autosave period, so only a clean shutdown can have saved them. The log line names
/// the process, so a test can signal the game rather than the virtual screen's wrapper.
/// </summary>
public static class StoreWriteFixture
{
    public const string Name = "store-write";
    public const string Key = "FixtureWrite";
    public const int Value = 4242;
    public const float MusicVolume = 0.25f;
    public const string WrittenLine = "Fixture wrote the store in process ";

    public static void Build(Scene scene)
    {
        TrackFixture.Build(scene);
        scene.CreateObject("StoreWriter").AddBehaviour<StoreWriter>();
    }

    private sealed class StoreWriter : Behaviour
    {
        private int frames;

        protected override void Update()
        {
            if (++frames != 10) return;
            Store.SetInt(Key, Value);
            AudioListener.MusicVolume = MusicVolume;
            Log.Info(WrittenLine + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
