/*
 * Maps a fixture name from the command line to a scene builder and runs the game's real boot with
 * it. Main picks the builder, may wrap it so the scene also takes a screenshot and quits, and
 * hands the remaining arguments to CommandLine.Run. The install callback given to GameBoot.Run
 * registers the builder under the same index that the appended --scene option asks for, so the two
 * must stay equal. Bad usage or an unknown name returns 2 before the game starts.
 */
namespace Gridline.Desktop.Tests.Fixtures;

/// <summary>
/// Lets the end-to-end tests run the game's own boot sequence and window host on a fixture
/// scene: <c>dotnet Gridline.Desktop.Tests.dll --fixture track [game options]</c>.
/// </summary>
public static class FixtureProgram
{
    public static int Main(string[] args)
    {
        if (args.Length < 2 || args[0] != "--fixture")
        {
            Console.Error.WriteLine("usage: --fixture track|ads|ui|profile|options|physics|race|race-pause|race-result|race-wired|store-write [game options]");
            return 2;
        }

        Action<Platform.Engine.Scene> build = args[1] switch
        {
            "track" => TrackFixture.Build,
            "track-blur" => TrackFixture.BuildWithBlur,
            AdsFixture.Name => AdsFixture.Build,
            UiFixture.Name => UiFixture.BuildOverTrack,
            ProfileFixture.Name => ProfileFixture.Build,
            OptionsFixture.Name => OptionsFixture.Build,
            PhysicsFixture.Name => PhysicsFixture.Build,
            RaceFixture.Name => RaceFixture.BuildHud,
            "race-pause" => RaceFixture.BuildPaused,
            "race-result" => RaceFixture.BuildResult,
            StoreWriteFixture.Name => StoreWriteFixture.Build,
            StoreWriteFixture.ClosingName => StoreWriteFixture.BuildClosing,
            WiredRaceFixture.Name => WiredRaceFixture.Build,
            _ => null!,
        };
        if (build is null)
        {
            Console.Error.WriteLine($"unknown fixture '{args[1]}'");
            return 2;
        }

        var rest = args[2..].ToList();
        int shotAt = rest.IndexOf("--fixture-shot");
        // The option counts only with a path after it; as the last argument it stays in the list
        // and goes on to the game's own parsing.
        if (shotAt >= 0 && shotAt + 1 < rest.Count)
        {
            var shotPath = rest[shotAt + 1];
            rest.RemoveRange(shotAt, 2);
            // The lambda captures the variable build, not its value, so without this copy the
            // wrapper would call itself without end.
            var inner = build;
            build = scene =>
            {
                inner(scene);
                scene.CreateObject("ShotAndQuit").AddBehaviour<ShotAndQuit>().path = shotPath;
            };
        }

        // The wired race stands in for track scene 1 itself, so the launch treats it as that track.
        int index = args[1] == WiredRaceFixture.Name ? WiredRaceFixture.BuildIndex : TrackFixture.BuildIndex;
        var gameArgs = rest.Concat(new[] { "--scene", index.ToString(System.Globalization.CultureInfo.InvariantCulture) }).ToArray();
        return CommandLine.Run(gameArgs, options => GameBoot.Run(options, install: engine => engine.Scenes.Catalogue.Register(index, args[1], build)));
    }
}
