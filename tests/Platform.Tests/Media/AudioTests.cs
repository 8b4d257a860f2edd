/*
 * Checks when a sound source counts as playing and what it passes to the audio backend. Fixture
 * builds an engine with one source and a backend that logs calls as text, and the tests then drive
 * the source and step the engine. The log keeps call order, so a single list comparison covers
 * both what was sent and when.
 */
using Gridline.Platform.Engine;
using Gridline.Platform.Media;

namespace Gridline.Platform.Tests.MediaTests;

public class AudioTests
{
    private sealed class RecordingBackend : IAudioBackend
    {
        public List<string> Calls { get; } = new();

        public void Play(AudioSource source) => Calls.Add("play " + source.clip);

        public void Stop(AudioSource source) => Calls.Add("stop " + source.clip);

        public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) => Calls.Add("once " + clip);
    }

    /// <summary>
    /// The backend is registered before the scene loads, so a source that plays on awake already
    /// finds it. The load callback must have run by the time LoadFixture returns, because src is
    /// assigned there and returned straight after.
    /// </summary>
    private static (GameEngine Engine, AudioSource Source, RecordingBackend Backend) Fixture(Action<AudioSource> setup)
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        var backend = new RecordingBackend();
        engine.Services.Set<IAudioBackend>(backend);
        AudioSource src = null!;
        engine.Scenes.LoadFixture("audio", scene =>
        {
            src = scene.CreateObject("menuSound").AddBehaviour<AudioSource>();
            setup(src);
        });
        return (engine, src, backend);
    }

    [Fact]
    public void A_one_off_clip_ends_by_itself_and_a_loop_keeps_going()
    {
        var (engine, once, _) = Fixture(s => s.clip = AudioClip.Confirm);
        once.Play();
        engine.RunFor(0.1);
        Assert.True(once.isPlaying);
        // This brings the total to 0.4 s, by which time the clip must have run out by itself, with
        // no call to Stop.
        engine.RunFor(0.3);
        Assert.False(once.isPlaying);

        var (engine2, looped, _) = Fixture(s =>
        {
            s.clip = AudioClip.Engine;
            s.loop = true;
            s.playOnAwake = true;
        });
        engine2.RunFor(5);
        Assert.True(looped.isPlaying);
    }

    [Fact]
    public void The_backend_hears_play_stop_one_shots_and_a_hidden_source_stops()
    {
        var (engine, src, backend) = Fixture(s => s.clip = AudioClip.Crowd);
        src.Play();
        src.PlayOneShot(AudioClip.Coin);
        // Hiding the owner must send the stop, and the one-shot after it must add nothing to the
        // log.
        src.Owner.SetActive(false);
        src.PlayOneShot(AudioClip.Coin);

        Assert.Equal(new[] { "play crowd", "once coin", "stop crowd" }, backend.Calls);
        Assert.False(src.isPlaying);
        engine.RunFrame(1 / 60.0);
    }

    [Fact]
    public void Clips_are_known_by_name_and_an_unknown_name_is_refused()
    {
        foreach (var name in new[] { "click", "confirm", "refuse", "countdown", "go", "engine", "crowd", "impact", "nitro", "coin", "siren" })
            Assert.Equal(name, AudioClip.Named(name).Name);
        Assert.Throws<ArgumentException>(() => AudioClip.Named("trumpet"));
    }
}
