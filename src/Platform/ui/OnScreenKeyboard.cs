using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;

namespace Gridline.Platform.Ui;

/// <summary>
/// A keyboard on the screen for a player with only a gamepad: gamepad A on a text field opens it
/// (Enter or a click still edit the field as before). The d-pad moves among the keys, A types the
/// focused one into the field at once, SHIFT switches between capitals and small letters, DELETE
/// takes the last character back, and DONE or B closes it, ending the edit. Each canvas builds
/// its own the first time one of its fields asks.
/// </summary>
public sealed class OnScreenKeyboard : Behaviour
{
    public const string ObjectName = "OnScreenKeyboard";

    private static readonly string[] Rows = ["1234567890", "QWERTYUIOP", "ASDFGHJKL-", "ZXCVBNM.'_"];

    private readonly List<(Text Label, char Upper)> letters = new();
    private InputField? target;
    private bool lower;

    public ModalPanel? modal;

    /// <summary>The field's text as it is being typed.</summary>
    public Text? preview;

    /// <summary>The field being typed into while the keyboard is open.</summary>
    public InputField? Target => modal is { IsOpen: true } ? target : null;

    /// <summary>The keyboard of the canvas <paramref name="field"/> lies on, built on first use.</summary>
    public static OnScreenKeyboard For(InputField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        var canvas = field.Owner.GetBehaviourInParent<Canvas>() ?? throw new InvalidOperationException($"{field.Owner.Path} is on no canvas");
        var existing = canvas.Owner.Find(ObjectName);
        return existing?.GetBehaviour<OnScreenKeyboard>() ?? Build(canvas.Owner);
    }

    public void Open(InputField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        target = field;
        Show();
        modal?.Open();
    }

    /// <summary>A key: its character goes in at the end of the field's text.</summary>
    public void Type(int key)
    {
        if (Target is not { } f || (uint)key >= (uint)letters.Count) return;
        char c = letters[key].Upper;
        if (lower) c = char.ToLowerInvariant(c);
        Change(f, f.text + c);
    }

    public void Space()
    {
        if (Target is { } f) Change(f, f.text + " ");
    }

    public void Delete()
    {
        if (Target is not { } f || f.text.Length == 0) return;
        var t = f.text;
        int cut = t.Length - 1;
        if (cut > 0 && char.IsLowSurrogate(t[cut]) && char.IsHighSurrogate(t[cut - 1])) cut--;
        Change(f, t[..cut]);
    }

    public void Shift()
    {
        lower = !lower;
        foreach (var (label, upper) in letters) label.text = (lower ? char.ToLowerInvariant(upper) : upper).ToString();
    }

    /// <summary>DONE: the edit ends as it would with Enter.</summary>
    public void Done() => modal?.Close();

    private void Finished()
    {
        var f = target;
        target = null;
        if (f is not null && !f.IsDestroyed) f.onEndEdit.InvokeGuarded(Engine, f.text, "on-screen keyboard");
    }

    private void Change(InputField f, string text)
    {
        string before = f.text;
        f.text = text;
        if (f.text != before) f.onValueChanged.InvokeGuarded(Engine, f.text, "on-screen keyboard");
        Show();
    }

    private void Show()
    {
        if (preview is not null) preview.text = target?.text ?? string.Empty;
    }

    private static OnScreenKeyboard Build(SceneObject canvas)
    {
        const float key = 84f, gap = 8f, high = 64f;
        var modal = UiFactory.CreateModal(canvas, ObjectName, new Vector2(1000, 480));
        var panel = modal.panel!.Owner;
        var osk = modal.Owner.AddBehaviour<OnScreenKeyboard>();
        osk.modal = modal;
        var box = UiFactory.CreatePanel(panel, "Typed", UiStyle.Panel, 10f);
        box.rectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(920, 56));
        var preview = UiFactory.CreateText(box.Owner, "Text", string.Empty, UiStyle.BodySize, TextAnchor.MiddleLeft);
        preview.rectTransform.Stretch(16, 4, 16, 4);
        preview.wrap = false;
        osk.preview = preview;

        int index = 0;
        for (int r = 0; r < Rows.Length; r++)
        {
            var row = Rows[r];
            float left = -((row.Length * key) + ((row.Length - 1) * gap)) / 2f;
            for (int i = 0; i < row.Length; i++)
            {
                var b = UiFactory.CreateButton(panel, "Key" + row[i], row[i].ToString(), osk.Type, index++, UiStyle.Secondary);
                b.rectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(left + (i * (key + gap)) + (key / 2f), 92 + (r * (high + gap))), new Vector2(key, high));
                osk.letters.Add((b.Owner.Find("Label")!.GetBehaviour<Text>()!, row[i]));
            }
        }

        float y = 92 + (Rows.Length * (high + gap));
        Wide(panel, "Shift", "SHIFT", -368, y, 184, osk.Shift, UiStyle.Secondary);
        Wide(panel, "Space", "SPACE", -92, y, 352, osk.Space, UiStyle.Secondary);
        Wide(panel, "Delete", "DELETE", 184, y, 184, osk.Delete, UiStyle.Secondary);
        Wide(panel, "Done", "DONE", 368, y, 168, osk.Done, null);
        modal.onClosed.AddListener(osk.Finished);
        return osk;
    }

    private static void Wide(SceneObject panel, string name, string label, float x, float y, float width, Action onClick, Color? colour)
    {
        var b = UiFactory.CreateButton(panel, name, label, onClick, colour);
        b.rectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(x, y), new Vector2(width, 64));
    }
}
