using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Sdk;
using Gridline.Platform.Ui;

namespace Gridline.Game.Garage;

/// <summary>
/// Body and wheel paint of the shown car. A picked colour shows on the car at once; it is kept
/// (and free from then on) once bought for that car. While no close-up is open the stored colours
/// go back on every frame, so a preview that was not bought never sticks. The recoloured
/// materials are shared, so the stored colours are what the cars wear in the next scene.
/// </summary>
public sealed partial class VehiclesSelection
{
    /// <summary>Colours on offer, numbered from 1, for the body and the wheels alike.</summary>
    public const int ColourCount = 5;

    public const int WhiteWheels = 1;

    /// <summary>The body colour each showroom car (car number 1 first) owns and wears on the first run.</summary>
    public static readonly IReadOnlyList<int> FirstBodyColours = [1, 3, 5, 2, 3, 4, 5];

    public SceneObject[] PanelsColor = [];
    public SceneObject[] PanelsColorwheel = [];

    /// <summary>Per car: the material that is repainted.</summary>
    public Material[] VehiclesBody = [];
    public Material[] VehiclesWheels = [];

    /// <summary>The five source colours; colour number k is entry k − 1.</summary>
    public Material[] colors = [];
    public Material[] colorswheel = [];

    public SceneObject? BuyButtonColor;
    public SceneObject? BuyButtonColorwheel;
    public Text? AmountOfColorText;
    public Image? CoinImage;
    public Image? PurchaseBack;
    public Text? AmountOfColorTextwheel;
    public Image? CoinImagewheel;
    public Image? PurchaseBackwheel;

    /// <summary>Number of the body colour last picked; 0 until a pick in this scene.</summary>
    public int ValueOfColorChange;

    /// <summary>Number of the wheel colour last picked; 0 until a pick in this scene.</summary>
    public int ValueOfColorChangewheel;

    /// <summary>The buy-the-car-first notice.</summary>
    public SceneObject? purchasetobuycolors;

    public AudioClip? equipButtonSound;

    private Color[] sceneBody = [];
    private Color[] sceneWheels = [];

    /// <summary>Coins a colour costs, body or wheels.</summary>
    public static int ColourPrice(int colour) => colour * 100;

    private int ShownNumber => Counter + 1;

    // ---- panels ------------------------------------------------------------------------------

    public void ColorPanelClick()
    {
        Show(PanelsColor, Counter, true);
        Show(PanelsColorwheel, Counter, false);
        Play(ButtonSound);
    }

    public void ColorPanelClickWheel()
    {
        Show(PanelsColorwheel, Counter, true);
        Show(PanelsColor, Counter, false);
        Play(ButtonSound);
    }

    public void CloseColorPanel()
    {
        ShowAll(PanelsColor, false);
        BuyButtonColor?.SetActive(false);
        CounterUpgrade = NormalView;
        RaiseCamera();
        Play(backButtonSound);
        ShowBodyPrice(false);
    }

    public void CloseColorPanelwheel()
    {
        ShowAll(PanelsColorwheel, false);
        BuyButtonColorwheel?.SetActive(false);
        CounterUpgrade = NormalView;
        RaiseCamera();
        Play(backButtonSound);
        ShowWheelPrice(false);
    }

    // ---- picking -----------------------------------------------------------------------------

    /// <summary>Previews body colour <paramref name="GetValue"/>; one the car already has is kept at once.</summary>
    public void VehicleColorGet(int GetValue)
    {
        if (IsColour(GetValue))
        {
            Paint(VehiclesBody, SourceColour(colors, GetValue));
            var stored = StoreKey.Compose(ProgressKeys.CarColor, ShownNumber);
            bool have = Store.GetInt(BodyFlag(GetValue)) == 1 || Store.GetInt(stored) == GetValue;
            if (have)
            {
                Store.SetInt(stored, GetValue);
                Store.Save();
            }

            BuyButtonColor?.SetActive(!have);
            ShowBodyPrice(!have);
        }

        ValueOfColorChange = GetValue;
        Play(equipButtonSound);
    }

    /// <summary>Previews wheel colour <paramref name="GetValue"/>; one the car already has is kept at once.</summary>
    public void VehicleColorGetWheel(int GetValue)
    {
        if (IsColour(GetValue))
        {
            Paint(VehiclesWheels, SourceColour(colorswheel, GetValue));
            var stored = StoreKey.Compose(ProgressKeys.CarColorwheel, ShownNumber);
            bool have = Store.GetInt(WheelFlag(GetValue)) == 1 || Store.GetInt(stored) == GetValue;
            if (have)
            {
                Store.SetInt(stored, GetValue);
                Store.Save();
            }

            BuyButtonColorwheel?.SetActive(!have);
            ShowWheelPrice(!have);
        }

        ValueOfColorChangewheel = GetValue;
        Play(equipButtonSound);
    }

    // ---- buying ------------------------------------------------------------------------------

    public void PurchaseColor()
    {
        int k = ValueOfColorChange;
        if (!MayPaint() || !IsColour(k)) return;

        var stored = StoreKey.Compose(ProgressKeys.CarColor, ShownNumber);
        if (Store.GetInt(stored) == k || !Pay(ColourPrice(k))) return;

        Store.SetInt(stored, k);
        Store.SetInt(BodyFlag(k), 1);
        Store.Save();
        BuyButtonColor?.SetActive(false);
        ShowBodyPrice(false);
        Play(purchaseButtonSound);
    }

    public void PurchaseColorwheel()
    {
        int k = ValueOfColorChangewheel;
        if (!MayPaint() || !IsColour(k)) return;

        var stored = StoreKey.Compose(ProgressKeys.CarColorwheel, ShownNumber);
        if (Store.GetInt(stored) == k || !Pay(ColourPrice(k))) return;

        Store.SetInt(stored, k);
        Store.SetInt(WheelFlag(k), 1);
        Store.Save();
        BuyButtonColorwheel?.SetActive(false);
        ShowWheelPrice(false);
        Play(purchaseButtonSound);
    }

    /// <summary>Paint is sold only for a car the player owns; otherwise the buy-the-car-first notice.</summary>
    private bool MayPaint()
    {
        if (Store.GetInt(StoreKey.Compose(ProgressKeys.Car, Counter)) == 1) return true;
        Refuse(purchasetobuycolors);
        return false;
    }

    /// <summary>Takes <paramref name="price"/> coins when the balance holds them (an equal balance pays); otherwise the not-enough-coins notice.</summary>
    private bool Pay(int price)
    {
        if (Store.GetCount(ProgressKeys.Coins) < price)
        {
            Refuse(NotEnoughCoins);
            return false;
        }

        Store.AddInt(ProgressKeys.Coins, -price);
        return true;
    }

    private void Refuse(SceneObject? notice)
    {
        DeviceLink.Vibrate(Engine);
        Play(backButtonSound);
        notice?.SetActive(true);
        Invoke(dialogOff!, NoticeSeconds);
    }

    // ---- per frame and first run -------------------------------------------------------------

    private void ShowColourPrices()
    {
        ShowNumber(AmountOfColorText, ColourPrice(ValueOfColorChange));
        ShowNumber(AmountOfColorTextwheel, ColourPrice(ValueOfColorChangewheel));
    }

    /// <summary>
    /// Puts the stored colours back on the shown car. A stored 0 (no colour yet: the energy meter
    /// took the first run) names no colour, so the car goes back to the paint it had when the
    /// scene started.
    /// </summary>
    private void RestoreColours()
    {
        HideColourControls();
        int m = ShownNumber;
        int? body = Store.GetIntInRange(StoreKey.Compose(ProgressKeys.CarColor, m), FirstColour, LastColour);
        Paint(VehiclesBody, body is int b ? SourceColour(colors, b) : SceneColour(sceneBody));
        int? wheels = Store.GetIntInRange(StoreKey.Compose(ProgressKeys.CarColorwheel, m), FirstColour, LastColour);
        Paint(VehiclesWheels, wheels is int w ? SourceColour(colorswheel, w) : SceneColour(sceneWheels));
    }

    /// <summary>Notes every car's paint as the scene starts, for cars that have no stored colour.</summary>
    private void NoteScenePaint()
    {
        sceneBody = new Color[VehiclesBody.Length];
        for (int i = 0; i < sceneBody.Length; i++) sceneBody[i] = VehiclesBody[i].color;
        sceneWheels = new Color[VehiclesWheels.Length];
        for (int i = 0; i < sceneWheels.Length; i++) sceneWheels[i] = VehiclesWheels[i].color;
    }

    private void HideColourControls()
    {
        ShowAll(PanelsColor, false);
        ShowAll(PanelsColorwheel, false);
        BuyButtonColor?.SetActive(false);
        BuyButtonColorwheel?.SetActive(false);
        ShowBodyPrice(false);
        ShowWheelPrice(false);
    }

    private void WriteFirstColours()
    {
        for (int m = 1; m <= FirstBodyColours.Count; m++)
        {
            int body = FirstBodyColours[m - 1];
            Store.SetInt(StoreKey.Compose(ProgressKeys.CarColor, m), body);
            Store.SetInt(StoreKey.Compose(ProgressKeys.BodyColours[body - 1], m), 1);
            Store.SetInt(StoreKey.Compose(ProgressKeys.CarColorwheel, m), WhiteWheels);
            Store.SetInt(StoreKey.Compose(ProgressKeys.WheelColours[WhiteWheels - 1], m), 1);
        }
    }

    private void ShowBodyPrice(bool shown)
    {
        Show(AmountOfColorText, shown);
        Show(CoinImage, shown);
        Show(PurchaseBack, shown);
    }

    private void ShowWheelPrice(bool shown)
    {
        Show(AmountOfColorTextwheel, shown);
        Show(CoinImagewheel, shown);
        Show(PurchaseBackwheel, shown);
    }

    /// <summary>The shown car's material takes <paramref name="colour"/>; only a change touches it.</summary>
    private void Paint(Material[] cars, Color? colour)
    {
        if (colour is not { } c || (uint)Counter >= (uint)cars.Length) return;
        var target = cars[Counter];
        if (target.color != c) target.color = c;
    }

    private static Color? SourceColour(Material[] sources, int colour) => colour <= sources.Length ? sources[colour - 1].color : null;

    private Color? SceneColour(Color[] noted) => (uint)Counter < (uint)noted.Length ? noted[Counter] : null;

    private string BodyFlag(int colour) => StoreKey.Compose(ProgressKeys.BodyColours[colour - 1], ShownNumber);

    private string WheelFlag(int colour) => StoreKey.Compose(ProgressKeys.WheelColours[colour - 1], ShownNumber);

    private const int FirstColour = 1;
    private const int LastColour = ColourCount;

    private static bool IsColour(int colour) => colour is >= FirstColour and <= LastColour;
}
