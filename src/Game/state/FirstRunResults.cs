using Gridline.Platform.Storage;

namespace Gridline.Game.State;

/// <summary>
/// The garage's first-run block of result entries: every best place "NIL" and every place slot
/// fifth, so any first result is a best. The garage writes it when it first starts, and so does a
/// race that comes before the garage (the splash leads straight into the first career track), so a
/// race always compares against them. An entry a race already wrote is never written over.
/// </summary>
public static class FirstRunResults
{
    /// <summary>Career tracks and championship races, each numbered 1 to 6.</summary>
    public const int Races = 6;

    /// <summary>The place value of no result yet: fifth.</summary>
    public const int NoPlaceValue = 4;

    public static void Apply(ProgressStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (store.GetInt(ProgressKeys.StartRace) == 1) return;
        for (int t = 1; t <= Races; t++)
        {
            SetIfAbsent(store, StoreKey.Compose(ProgressKeys.BestpTrack, t), ProgressKeys.NoPlace);
            SetIfAbsent(store, StoreKey.Compose(ProgressKeys.BestpT, t), ProgressKeys.NoPlace);
            SetIfAbsent(store, StoreKey.Compose(ProgressKeys.Currentpt, t), NoPlaceValue);
            SetIfAbsent(store, StoreKey.Compose(ProgressKeys.Currentcpt, t), NoPlaceValue);
        }

        store.SetInt(ProgressKeys.StartRace, 1);
    }

    private static void SetIfAbsent(ProgressStore store, string key, string value)
    {
        if (!store.HasKey(key)) store.SetString(key, value);
    }

    private static void SetIfAbsent(ProgressStore store, string key, int value)
    {
        if (!store.HasKey(key)) store.SetInt(key, value);
    }
}
