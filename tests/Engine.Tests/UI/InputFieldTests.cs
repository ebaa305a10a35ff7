/*
 * Checks an input field as a user meets it: taps and keys go in through the host's input and take
 * effect when a frame is stepped. The constructor builds a field with a text and a placeholder,
 * and collects its change and end-of-edit events in two lists. Tests then compare the field's
 * text, the shown text and those lists, which also reveal events raised too often.
 */
using System.Numerics;
using Engine;

[Collection(EngineState.Name)]
public class InputFieldTests : EngineTest
{
    private readonly List<string> changes = new(), ends = new();
    private readonly InputField field;
    private readonly Text shown, placeholder;

    /// <summary>The test panel's level field: whole numbers, at most three digits.</summary>
    public InputFieldTests()
    {
        var canvas = Ui.Canvas();
        var box = Ui.Image(canvas.Transform, "LvInput", new Vector2(100, 100), new Vector2(200, 60));
        shown = SceneObject.Create<RectTransform>("Text", box.Transform).AddComponent<Text>();
        placeholder = SceneObject.Create<RectTransform>("Placeholder", box.Transform).AddComponent<Text>();
        placeholder.Value = "Level";
        field = box.SceneObject.AddComponent<InputField>();
        field.TextComponent = shown;
        field.Placeholder = placeholder;
        field.ContentType = InputContentType.IntegerNumber;
        field.CharacterLimit = 3;
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
    }

    private void Type(string text)
    {
        Host.Input.Type(text);
        Host.Step();
    }

    private void PressKey(Key key)
    {
        Host.Input.Press(key);
        // The key is pressed and released in separate frames, so the frame in between sees it held
        // and the next press counts as a new one.
        Host.Step();
        Host.Input.Release(key);
        Host.Step();
    }

    [Fact]
    public void AClickFocusesTheFieldAndTypedCharactersGoInUpToTheLimit()
    {
        Type("9");
        Assert.Equal("", field.Text); // not focused yet

        Host.Tap(new Vector2(150, 120));
        Assert.True(field.IsFocused);
        // The letter is dropped, leaving 41. In the next frame the minus is refused because it is
        // not at the front, the 2 fits and the 7 is over the limit of three.
        Type("4a1");
        Type("-27");

        Assert.Equal("412", field.Text);
        Assert.Equal(["41", "412"], changes); // once a frame of typing
        Assert.Equal("412", shown.Value);
        Assert.False(placeholder.Enabled);

        PressKey(Key.Backspace);
        Assert.Equal("41", field.Text);
        PressKey(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(["41"], ends);
        // Enter has ended the edit, so typing no longer reaches the field.
        Type("5");
        Assert.Equal("41", field.Text);
    }

    [Fact]
    public void APressElsewhereEndsTheEditOnce()
    {
        Host.Tap(new Vector2(150, 120));
        Type("7");
        Host.Tap(new Vector2(400, 800));
        // The second tap finds the field without focus and must not raise the end event again.
        Host.Tap(new Vector2(400, 800));
        Assert.Equal(["7"], ends);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void SettingTheTextFiltersItRaisesTheChangeAndShowsThePlaceholderWhenEmpty()
    {
        // A leading minus is allowed and counts towards the limit, so "-12" fills all three
        // places; the x is dropped and 34 no longer fits.
        field.Text = "-12x34";
        Assert.Equal("-12", field.Text);
        Assert.Equal(["-12"], changes);
        // Setting the same text again raises no change.
        field.Text = "-12";
        Assert.Single(changes);

        // Null is taken as empty text, which brings the placeholder back.
        field.Text = null!;
        Assert.Equal("", field.Text);
        Assert.True(placeholder.Enabled);
        Assert.Throws<ArgumentOutOfRangeException>(() => field.CharacterLimit = -1);
    }

    [Fact]
    public void TagsTypedIntoAFieldAreShownAsWritten()
    {
        field.ContentType = InputContentType.Standard;
        // A limit of 0 means no limit, so all eight characters are kept.
        field.CharacterLimit = 0;
        field.Text = "<b>x</b>";
        Assert.Equal("<b>x</b>", shown.DisplayText);
    }
}
