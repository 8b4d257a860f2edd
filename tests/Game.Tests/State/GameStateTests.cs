/*
 * Guards the game's static state: the shape of its selection records and the promise that
 * GameState.Reset brings values back to those of process start. The main test changes the writable
 * statics it knows how to change, calls Reset, and compares them with a second copy of the
 * assembly loaded into its own context. WritableStatics picks the fields, TryOther makes a
 * different value, and IsPlain decides how strictly two values are compared. These tests write
 * process-wide state, so their effects last until a Reset.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Gridline.Game.Race;
using Gridline.Game.State;

namespace Gridline.Game.Tests.State;

public class GameStateTests
{
    [Fact]
    public void The_selection_records_hold_the_fields_in_declaration_order_with_their_types()
    {
        Assert.Equal(
            new[] { "counterVehicle:Int32", "leveltoplay:Int32", "novideoyet:Int32", "lapscheck:Int32", "countermode:Int32" },
            Fields(typeof(RaceSelection)));
        Assert.Equal(
            new[] { "counter:Int32", "counterMode:Int32", "LapsCheck:Int32", "counterLevel:Int32", "NovideoAvailable:Boolean" },
            Fields(typeof(MenuSelection)));
        Assert.Equal(
            new[] { "RaceFinished:Boolean", "countStart:Single", "NovideoAvailable:Boolean" },
            Fields(typeof(GamePlay)));
    }

    /// <summary>
    /// Keeps only fields that can be assigned, leaving out constants and read-only ones. Reflection
    /// promises no order, so sorting by metadata token restores the order of declaration that the
    /// test compares.
    /// </summary>
    private static string[] Fields(Type t) =>
        t.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => !f.IsInitOnly && !f.IsLiteral)
            .OrderBy(f => f.MetadataToken)
            .Select(f => $"{f.Name}:{f.FieldType.Name}")
            .ToArray();

    /// <summary>
    /// Every writable static of the game, set to something else and then reset, must read what a
    /// fresh copy of the assembly reads: that is what "process start" means.
    /// </summary>
    [Fact]
    public void Reset_returns_every_process_wide_value_of_the_game_to_its_process_start_value()
    {
        var live = typeof(GameState).Assembly;
        // A separate load context gives the second copy its own statics, which nothing in the test
        // run has touched. It is collectible so that it can be unloaded afterwards.
        var fresh = new AssemblyLoadContext("fresh", isCollectible: true);
        try
        {
            var pristine = fresh.LoadFromAssemblyPath(live.Location);
            var checkedFields = 0;
            foreach (var field in WritableStatics(live))
            {
                // Fields of types TryOther can't change are skipped and not counted, but the
                // second loop still compares them.
                if (!TryOther(field.FieldType, field.GetValue(null), out var other)) continue;
                field.SetValue(null, other);
                checkedFields++;
            }

            GameState.Reset();

            foreach (var field in WritableStatics(live))
            {
                // The same class loaded in another context is a different Type, so the twin has to
                // be looked up by its full name.
                var twinType = pristine.GetType(field.DeclaringType!.FullName!)!;
                // Runs the twin's static initialisers, so the values read below are its start
                // values.
                RuntimeHelpers.RunClassConstructor(twinType.TypeHandle);
                var twin = twinType.GetField(field.Name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)!;
                var expected = twin.GetValue(null);
                var actual = field.GetValue(null);
                // Plain values must be equal. Objects from two load contexts are never the same
                // instance and may differ in type, so for them only being null or not null is
                // compared.
                if (IsPlain(field.FieldType)) Assert.True(Equals(expected, actual), $"{field.DeclaringType!.Name}.{field.Name} is {actual} after Reset, {expected} at start");
                else Assert.True(expected is null == actual is null, $"{field.DeclaringType!.Name}.{field.Name} is not back to its start value");
            }

            // Stops the test from passing with little or nothing checked, for instance if the
            // field filter came to reject too much.
            Assert.True(checkedFields >= 13);
        }
        finally
        {
            fresh.Unload();
        }
    }

    [Fact]
    public void Reset_also_returns_the_kits_values_that_the_game_writes()
    {
        // Each value is moved away from its expected default first, since otherwise the checks
        // would pass even if Reset did nothing.
        Gridline.Platform.Vehicles.VehicleKitSettings.tiltSteering = true;
        Gridline.Platform.Vehicles.VehicleKitSettings.wheelSteering = true;
        Gridline.Platform.Media.AudioListener.volume = 0.25f;
        Gridline.Platform.Media.AudioListener.pause = true;

        GameState.Reset();

        Assert.False(Gridline.Platform.Vehicles.VehicleKitSettings.tiltSteering);
        Assert.False(Gridline.Platform.Vehicles.VehicleKitSettings.wheelSteering);
        Assert.Equal(1f, Gridline.Platform.Media.AudioListener.volume);
        Assert.False(Gridline.Platform.Media.AudioListener.pause);
    }

    private static IEnumerable<FieldInfo> WritableStatics(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            // Statics of an open generic type can't be read without type arguments, and
            // compiler-generated types hold things such as cached lambdas, not game state.
            if (type.IsGenericTypeDefinition || type.GetCustomAttribute<CompilerGeneratedAttribute>() is not null) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Also leaves out compiler-generated fields, such as the ones behind
                // auto-properties.
                if (f.IsInitOnly || f.IsLiteral || f.GetCustomAttribute<CompilerGeneratedAttribute>() is not null) continue;
                yield return f;
            }
        }
    }

    private static bool IsPlain(Type t) => t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal);

    private static bool TryOther(Type t, object? current, out object? other)
    {
        // The result must differ from the current value: 0 becomes 7, true becomes false, and a
        // null string becomes "changed" because joining treats null as empty. Types without a case
        // give null, which the caller takes as "can't change".
        other = t switch
        {
            _ when t == typeof(int) => (int)current! + 7,
            _ when t == typeof(float) => (float)current! + 7.5f,
            _ when t == typeof(double) => (double)current! + 7.5,
            _ when t == typeof(long) => (long)current! + 7,
            _ when t == typeof(bool) => !(bool)current!,
            _ when t == typeof(string) => current + "changed",
            _ => null,
        };
        return other is not null;
    }
}
