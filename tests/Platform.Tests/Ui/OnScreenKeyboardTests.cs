/*
 * Checks how one input field is edited by gamepad and by keyboard. Each test builds a fresh canvas
 * through Kit, focuses the field and sends a key, and the pad key brings up an on-screen keyboard
 * whose buttons Press clicks with the pointer. The field's listeners append to the changes and
 * ended lists, so the asserts see each event in the order it was raised.
 */
using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Platform.Tests.Ui;

public class OnScreenKeyboardTests
{
    private readonly List<string> changes = new();
    private readonly List<string> ended = new();

    private UiTestKit Kit() => new(s =>
    {
        var c = UiFactory.CreateCanvas(s, "Screen").Owner;
        // The limit of four is what the typing test runs into: "Ad 5" fills the field.
        var field = UiFactory.CreateInputField(c, "Name", maxLength: 4);
        field.rectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(360, 56));
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ended.Add);
    });

    /// <summary>
    /// Only visible objects are searched, so a key that is missing or hidden ends in a null
    /// reference here.
    /// </summary>
    private static void Press(UiTestKit kit, string key) => kit.Click(kit.Engine.ActiveScene.FindByName(key, includeHidden: false)!.GetBehaviour<Button>()!.rectTransform.ScreenRect.Center);

    [Fact]
    public void Gamepad_a_on_a_field_opens_the_keyboard_whose_keys_type_into_it_up_to_its_limit()
    {
        var kit = Kit();
        var field = kit.Find<InputField>("Screen/Name");
        kit.Ui.SetFocus(field);
        kit.Key(KeyNames.PadA);
        var osk = kit.Engine.ActiveScene.FindByName(OnScreenKeyboard.ObjectName)!.GetBehaviour<OnScreenKeyboard>()!;
        Assert.Same(field, osk.Target);

        Press(kit, "KeyA");
        Press(kit, "Shift");
        Press(kit, "KeyD");
        Press(kit, "Space");
        Press(kit, "Key5");
        // The field is full, so Q alters nothing and raises no change event; Delete then takes off
        // the 5.
        Press(kit, "KeyQ");
        Press(kit, "Delete");
        Assert.Equal("Ad ", field.text);
        Assert.Equal(["A", "Ad", "Ad ", "Ad 5", "Ad "], changes);

        // B closes it like DONE: the edit ends with what was typed.
        kit.Key(KeyNames.PadB);
        Assert.Null(osk.Target);
        Assert.Equal(["Ad "], ended);
    }

    [Fact]
    public void Enter_on_a_field_edits_it_with_the_keys_and_opens_no_keyboard()
    {
        var kit = Kit();
        var field = kit.Find<InputField>("Screen/Name");
        kit.Ui.SetFocus(field);
        kit.Key(KeyNames.Enter);

        Assert.True(field.isFocused);
        Assert.Null(kit.Engine.ActiveScene.FindByName(OnScreenKeyboard.ObjectName));
    }
}
