using System.Diagnostics;

namespace Gridline.Desktop.Tests.Window;

/// <summary>Runs only where a virtual screen and a sound server can be started; .ci/run installs both.</summary>
public sealed class ListeningFactAttribute : FactAttribute
{
    public ListeningFactAttribute()
    {
        Skip = XvfbRun.SkipReason ?? NullSink.SkipReason;
    }
}

/// <summary>
/// A sound server of the test's own (PulseAudio, in a folder of its own, so it never meets anyone
/// else's) whose only output is a sink that writes what it plays into a pipe, paced by the system
/// clock as a sound card would be. The game plays into it through its ordinary sound path; the
/// server itself writes the samples, so none are lost to a recorder that was late to read.
/// </summary>
internal sealed class NullSink : IDisposable
{
    public const int SampleRate = 44100;

    private readonly string dir;
    private readonly Process server;
    private readonly MemoryStream samples = new();
    private Task? reading;
    private long recordFrom = -1;

    private NullSink(string dir, Process server)
    {
        this.dir = dir;
        this.server = server;
    }

    public static bool Available => !OperatingSystem.IsWindows() && XvfbRun.FindOnPath("pulseaudio") is not null;

    /// <summary>Why the listening test cannot run here, or null; under CI a missing server fails it instead.</summary>
    public static string? SkipReason => Available || XvfbRun.OnCi ? null
        : "pulseaudio is not installed, so there is no sink to record (apt-get install pulseaudio)";

    /// <summary>The address a client gives in PULSE_SERVER to play into this sink.</summary>
    public string Address => "unix:" + Path.Combine(dir, "native");

    public static NullSink Start(string dir)
    {
        if (!Available) throw new InvalidOperationException("pulseaudio is not on PATH: CI must install pulseaudio (.ci/run)");
        Directory.CreateDirectory(dir);
        var pipe = Path.Combine(dir, "sink.pipe");
        var socket = Path.Combine(dir, "native");
        var psi = new ProcessStartInfo("pulseaudio")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

        // No default configuration, no session bus, no idle exit: one sink and one socket.
        foreach (var a in new[]
        {
            "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no",
            "-L", $"module-pipe-sink file={pipe} sink_name=listen format=s16le rate={SampleRate} channels=2 use_system_clock_for_timing=yes",
            "-L", $"module-native-protocol-unix socket={socket} auth-anonymous=1",
        })
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["HOME"] = dir;
        psi.Environment["XDG_RUNTIME_DIR"] = dir;
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir, "config");
        psi.Environment["PULSE_RUNTIME_PATH"] = Path.Combine(dir, "runtime");
        psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        var server = Process.Start(psi)!;
        server.ErrorDataReceived += (_, _) => { };
        server.OutputDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
        var sink = new NullSink(dir, server);
        var waited = Stopwatch.StartNew();
        while (!File.Exists(socket) || !File.Exists(pipe))
        {
            if (server.HasExited || waited.Elapsed > TimeSpan.FromSeconds(10))
            {
                sink.Dispose();
                throw new InvalidOperationException("the sound server did not start");
            }

            Thread.Sleep(50);
        }

        // The server blocks on a pipe nobody reads: read it from now on.
        sink.reading = Task.Run(() => sink.Drain(pipe));
        return sink;
    }

    /// <summary>What the sink plays from now on is the recording.</summary>
    public void Record()
    {
        lock (samples) recordFrom = samples.Length - (samples.Length % 4);
    }

    /// <summary>What the sink played since <see cref="Record"/>, as one channel (the two averaged).</summary>
    public Recording Stop()
    {
        byte[] bytes;
        lock (samples)
        {
            if (recordFrom < 0) throw new InvalidOperationException("nothing is being recorded");
            bytes = samples.ToArray()[(int)recordFrom..];
        }

        var mono = new float[bytes.Length / 4];
        int peak = 0;
        for (int i = 0; i < mono.Length; i++)
        {
            int l = BitConverter.ToInt16(bytes, i * 4);
            int r = BitConverter.ToInt16(bytes, (i * 4) + 2);
            mono[i] = (l + r) / 65536f;
            peak = Math.Max(peak, Math.Max(Math.Abs(l), Math.Abs(r)));
        }

        return new Recording(mono, SampleRate, peak / 32768f, bytes);
    }

    private void Drain(string pipe)
    {
        try
        {
            using var from = new FileStream(pipe, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
            var chunk = new byte[8192];
            int n;
            while ((n = from.Read(chunk, 0, chunk.Length)) > 0)
            {
                lock (samples) samples.Write(chunk, 0, n);
            }
        }
        catch (IOException)
        {
        }
    }

    public void Dispose()
    {
        try
        {
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }

        server.Dispose();
        reading?.Wait(5000);
    }
}
