/*
 * Checks the editing of a text field through simulated keys, typed characters and taps. Fixture
 * builds a world with one field, its label and its placeholder, and records the texts passed to
 * the change and end-of-edit events in Changes and Ends. Type and Key put input into the world and
 * step it, so the field has handled it when they return. A field takes typed text only while it
 * has the focus, which a test gives it with a tap or with ActivateInputField.
 */
using System.Numerics;
using static Marksman.Engine.Tests.Ui.UiFixture;

namespace Marksman.Engine.Tests.Ui;

public class InputFieldTests
{
    sealed class Fixture : IDisposable
    {
        public readonly World World = TestWorld.New();
        public readonly UiInputField Field;
        public readonly UiText Label;
        public readonly UiImage Placeholder;
        /// <summary>
        /// Filled by the field's events in the order they are raised, so the tests can check both
        /// their number and their texts.
        /// </summary>
        public readonly List<string> Changes = [], Ends = [];

        public Fixture(int limit = 0)
        {
            var canvas = Canvas(World);
            // Covers x 100 to 400 and y 100 to 150. The tests tap (150, 120) to hit the field and
            // (900, 600) to miss it.
            var root = Image("InputField", canvas, 100, 100, 300, 50);
            Label = Node("Text", root, 0, 0, 300, 50).AddComponent<UiText>();
            // The label lies over the whole field, and this lets a press pass through it.
            Label.RaycastTarget = false;
            Placeholder = Node("Placeholder", root, 0, 0, 300, 50).AddComponent<UiImage>();
            Field = root.AddComponent<UiInputField>();
            Field.TextComponent = Label;
            Field.Placeholder = Placeholder;
            // The default of 0 sets no limit.
            Field.CharacterLimit = limit;
            Field.OnValueChanged.AddListener(Changes.Add);
            Field.OnEndEdit.AddListener(Ends.Add);
        }

        public void Type(string s)
        {
            // The whole string is queued first and handled in a single frame.
            foreach (var c in s) World.Input.AddTypedChar(c);
            World.Step(Frame);
        }

        public void Key(Key key)
        {
            World.Input.SetKey(key, true); World.Step(Frame);
            // The release needs a step of its own. Otherwise the key would count as still held,
            // and the next press would not be a new one.
            World.Input.SetKey(key, false); World.Step(Frame);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Typing_goes_nowhere_until_a_click_gives_the_focus()
    {
        using var f = new Fixture();
        // Characters typed without focus are dropped, not kept for later: after the tap the text
        // becomes "Sam", not "abcSam".
        f.Type("abc");
        Assert.Equal("", f.Field.Text);

        Tap(f.World, new Vector2(150, 120));
        Assert.True(f.Field.IsFocused);
        f.Type("Sam");
        Assert.Equal("Sam", f.Field.Text);
        Assert.Equal("Sam", f.Label.Text);
        Assert.False(f.Placeholder.Enabled);
        // One change event per character, although the three arrive in the same frame.
        Assert.Equal(["S", "Sa", "Sam"], f.Changes);

        var drawn = new List<UiDrawCommand>();
        f.World.Ui.CollectDrawCommands(drawn);
        Assert.Contains(drawn, c => c.Kind == UiDrawKind.Text && c.Text == "Sam");
        Assert.Contains(drawn, c => c.Kind == UiDrawKind.Line);   // the caret, on at the start of its blink
    }

    [Fact]
    public void The_character_limit_drops_extra_characters_and_cuts_text_set_in_code()
    {
        using var f = new Fixture(limit: 5);
        f.Field.ActivateInputField();
        f.Type("Sniper01");
        Assert.Equal("Snipe", f.Field.Text);

        // Lowering the limit cuts the text already there at once, without a step.
        f.Field.CharacterLimit = 3;
        Assert.Equal("Sni", f.Field.Text);
        f.Field.Text = "abcdef";
        Assert.Equal("abc", f.Field.Text);
    }

    [Fact]
    public void Backspace_removes_the_last_character_and_repeats_while_held()
    {
        using var f = new Fixture();
        f.Field.ActivateInputField();
        f.Type("marksman");
        f.Key(Key.Backspace);
        Assert.Equal("marksma", f.Field.Text);

        f.World.Input.SetKey(Key.Backspace, true);
        // Half a second of holding removes one character, for the press itself. The repeats have
        // not begun.
        f.World.RunFor(0.5f);          // first removal, then the repeat delay
        Assert.Equal("marksm", f.Field.Text);
        f.World.RunFor(0.2f);          // repeats every 0.05 s
        // 0.2 s holds about four repeats, which would leave two characters. Up to three are
        // accepted, as the exact count depends on how the repeats fall on the frames.
        Assert.True(f.Field.Text.Length <= 3, f.Field.Text);
        // More time than the remaining characters need, so the key is also held on an empty text.
        f.World.RunFor(1f);
        Assert.Equal("", f.Field.Text);
        Assert.True(f.Placeholder.Enabled);
    }

    [Fact]
    public void Enter_or_a_press_elsewhere_ends_the_edit_and_escape_restores_the_text()
    {
        using var f = new Fixture();
        Tap(f.World, new Vector2(150, 120));
        f.Type("Ann");
        f.Key(Key.Enter);
        Assert.False(f.Field.IsFocused);
        Assert.Equal(["Ann"], f.Ends);

        Tap(f.World, new Vector2(150, 120));
        // Focusing again keeps the old text and adds to its end, giving "Anne".
        f.Type("e");
        Tap(f.World, new Vector2(900, 600));
        Assert.False(f.Field.IsFocused);
        Assert.Equal(["Ann", "Anne"], f.Ends);

        Tap(f.World, new Vector2(150, 120));
        f.Type("xyz");
        f.Key(Key.Escape);
        Assert.Equal("Anne", f.Field.Text);
        // Escape returns to the text from when the focus was gained, and still raises the end
        // event, with the restored text rather than "Annexyz".
        Assert.Equal(["Ann", "Anne", "Anne"], f.Ends);
    }

    [Fact]
    public void Hiding_a_focused_field_ends_its_edit()
    {
        using var f = new Fixture();
        f.Field.ActivateInputField();
        f.Type("Guest");
        // No step follows, so the edit must end, and report its text, within SetActive itself.
        f.Field.GameObject.SetActive(false);
        Assert.False(f.Field.IsFocused);
        Assert.Equal(["Guest"], f.Ends);
    }
}
