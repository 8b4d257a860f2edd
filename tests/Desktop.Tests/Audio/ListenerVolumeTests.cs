using Gridline.Desktop.Audio;
using Gridline.Desktop.Settings;
using Gridline.Desktop.Tests.Race;
using Gridline.Platform.Media;

namespace Gridline.Desktop.Tests.Audio;

/// <summary>The listener's volumes as the sound device plays them.</summary>
public class ListenerVolumeTests
{
    [Theory]
    [InlineData(1f, 1f, false, false, 1f)]
    [InlineData(1f, 0.5f, false, false, 0.5f)] // the master slider
    [InlineData(0f, 1f, false, false, 0f)] // a paused race sets the listener to 0: everything stops, one-shots too
    [InlineData(1f, 1f, true, false, 0f)]
    [InlineData(1f, 1f, false, true, 0f)] // muted while the window is out of focus, when the player asked for that
    public void The_device_plays_at_the_listener_volume_times_the_master_and_not_at_all_while_paused(float listener, float master, bool paused, bool unfocused, float expected)
    {
        try
        {
            AudioListener.volume = listener;
            AudioListener.MasterVolume = master;
            AudioListener.pause = paused;
            AudioListener.Unfocused = unfocused;
            Assert.Equal(expected, RaylibAudio.DeviceVolume());
        }
        finally
        {
            AudioListener.Reset();
        }
    }

    [Fact]
    public void Closing_on_a_paused_race_keeps_the_volumes_the_player_set_not_the_pause_silence()
    {
        var s = new GameSettings { ListenerVolume = 0.8f, MusicVolume = 0.5f };
        s.ApplyAudio();
        try
        {
            AudioListener.volume = 0f;
            AudioListener.MusicVolume = 0.3f;
            s.CaptureAudio();
            Assert.Equal(0.8f, s.ListenerVolume);
            Assert.Equal(0.3f, s.MusicVolume);
        }
        finally
        {
            AudioListener.Reset();
        }
    }
}
