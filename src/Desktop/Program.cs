/*
 * Runs the command line and returns its exit code.
 */
namespace Gridline.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Without this, ForLaunch times from its own call.
        LaunchClock.StartProcess();
        Host.NativeHeap.KeepFreedMemory();
        return CommandLine.Run(args, options => GameBoot.Run(options));
    }
}
