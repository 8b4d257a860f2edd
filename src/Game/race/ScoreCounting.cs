using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Game.Race;

/// <summary>
/// The result screen's coin count-up: a reward count-up to what the race paid, then the total
/// counting up to the new balance. Several may run at once; only the latest reward count-up hands
/// over to the total.
/// </summary>
public sealed class ScoreCounting : Behaviour
{
    /// <summary>Seconds one count-up takes.</summary>
    public float speed;

    public int coinsReward;
    public int coinstotal;
    public Text? TotalCoins;

    /// <summary>Target of the latest reward count-up.</summary>
    public int getvalue;

    private GamePlay? race;

    // What the total text shows now, so it is rebuilt only when the total changes.
    private int shownTotal;
    private bool totalShown;

    private SceneObject? CoinSound => (race ??= Scene.FindObjectOfType<GamePlay>(includeHidden: true))?.coinscountingsound;

    protected override void Start()
    {
        coinsReward = 0;
        coinstotal = 0;
    }

    // After the frame's count-up steps, so the frame drawn shows the value they reached.
    protected override void LateUpdate()
    {
        if (TotalCoins is null || (totalShown && shownTotal == coinstotal)) return;
        shownTotal = coinstotal;
        totalShown = true;
        TotalCoins.SetNumber(coinstotal);
    }

    public void CounteButton(int amount)
    {
        getvalue = amount;
        StartSequence(countto(amount));
        CoinSound?.SetActive(true);
    }

    public void CounteButtontotal(int amount) => StartSequence(counttototal(amount));

    public IEnumerator<Wait> countto(int target)
    {
        int from = coinsReward;
        for (float elapsed = 0f; elapsed < speed; elapsed += Clock.DeltaTime)
        {
            coinsReward = Between(from, target, elapsed);
            yield return Wait.NextFrame;
        }

        coinsReward = target;

        // An older count-up that ends later must not start a second total.
        if (target == getvalue) CounteButtontotal(Store.GetCount(ProgressKeys.Coins));
    }

    public IEnumerator<Wait> counttototal(int target)
    {
        int from = coinstotal;
        for (float elapsed = 0f; elapsed < speed; elapsed += Clock.DeltaTime)
        {
            coinstotal = Between(from, target, elapsed);
            yield return Wait.NextFrame;
        }

        coinstotal = target;
        if (target == Store.GetCount(ProgressKeys.Coins)) CoinSound?.SetActive(false);
    }

    private int Between(int from, int to, float elapsed) => (int)(from + (((double)to - from) * elapsed / speed));
}
