/*
 * Drives an input field through simulated mouse and keyboard frames and checks its text, clipboard
 * traffic, events and caret. Focused builds a scene with a field that a click has already given
 * focus, and Run turns a compact script into typing and key taps on that scene. The tests own the
 * scene they get back and dispose it themselves.
 */
using System.Numerics;
using Sideways.Engine.UI;

namespace Sideways.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// The field covers x 100..700 and y 100..164 on screen, so the click at (300, 130) lands
    /// inside it. The type and limit are set before the first frame and before any typing; a limit
    /// of 0 leaves the length open, as the longer scripts show.
    /// </summary>
    private static (UiScene ui, InputField field) Focused(InputContentType type = InputContentType.Standard, int limit = 0)
    {
        var ui = new UiScene();
        var field = UiFactory.CreateInputField(ui.Root, "Nickname");
        field.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(100, -100), new Vector2(600, 64));
        field.RectTransform.Pivot = new Vector2(0, 1);
        field.ContentType = type;
        field.CharacterLimit = limit;
        ui.Step();
        ui.Click(new Vector2(300, 130));
        Assert.True(field.IsFocused);
        return (ui, field);
    }

    /// <summary>Runs a script: "text" types it, [Key] taps a key, [S-Key] with shift, [C-Key] with control.</summary>
    private static void Run(UiScene ui, string script)
    {
        // The bar separates steps, so a script can't type a bar, nor a text step that starts with
        // '['. Each text step arrives within one frame and each key step takes the two frames of
        // Tap.
        foreach (var part in script.Split('|'))
        {
            if (!part.StartsWith('[')) { ui.Type(part); continue; }
            var name = part[1..^1];
            var held = new List<Key>();
            // The shift prefix is stripped before the control prefix, so both together must be
            // written [S-C-Left]; the other order would leave "S-" in the name. Enum.Parse is
            // case-sensitive and throws on an unknown key name, which fails the test at once.
            if (name.StartsWith("S-")) { held.Add(Key.LeftShift); name = name[2..]; }
            if (name.StartsWith("C-")) { held.Add(Key.LeftControl); name = name[2..]; }
            ui.Tap(Enum.Parse<Key>(name), held.ToArray());
        }
    }

    [Theory]
    [InlineData(InputContentType.Standard, 0, "hello", "hello")]
    [InlineData(InputContentType.Standard, 0, "hello|[Backspace]|[Backspace]", "hel")]
    [InlineData(InputContentType.Standard, 0, "hello|[S-Left]|[S-Left]|p", "help")]
    [InlineData(InputContentType.Standard, 0, "hello|[Home]|[Delete]|J", "Jello")]
    [InlineData(InputContentType.Standard, 0, "one two|[C-Left]|[S-End]|[Backspace]", "one ")]
    [InlineData(InputContentType.Standard, 0, "abc|[C-A]|x", "x")]
    [InlineData(InputContentType.Standard, 5, "abcdefg", "abcde")]
    [InlineData(InputContentType.Standard, 5, "abcde|[Left]|[Left]|xy", "abcde")]
    [InlineData(InputContentType.IntegerNumber, 0, "-12a3|[Home]|-", "-123")]
    [InlineData(InputContentType.DecimalNumber, 0, "3,1.4", "3.14")]
    [InlineData(InputContentType.Alphanumeric, 0, "Player_42 ş", "Player42")]
    [InlineData(InputContentType.Standard, 0, "Karşılığında ₺", "Karşılığında ₺")]
    public void EditingScripts(InputContentType type, int limit, string script, string expected)
    {
        var (ui, field) = Focused(type, limit);
        // A deconstructed tuple can't be declared with using, so the scene gets its own using
        // block here and in the tests below.
        using (ui)
        {
            // Two cases traced: "-12a3" drops the letter, and after Home a second minus is
            // refused, leaving "-123"; "3,1.4" turns the comma into a point and then drops the
            // second point, leaving "3.14". With a limit of 5, a full field refuses "xy" in the
            // middle rather than pushing out the tail.
            Run(ui, script);
            Assert.Equal(expected, field.Text);
            // The visible text component must follow the edited value, not just the field's own
            // string.
            Assert.Equal(field.Text, field.TextComponent!.Content);
        }
    }

    [Fact]
    public void PasteReplacesTheSelection_AndCopyWritesTheClipboard()
    {
        var (ui, field) = Focused(limit: 12);
        using (ui)
        {
            string clipboard = "world\nwide web";
            // Both delegates capture the same local, so a copy replaces what the next paste would
            // read and the test can inspect it directly.
            ui.State.ReadClipboard = () => clipboard;
            ui.State.WriteClipboard = s => clipboard = s;
            // Five shifted steps left select "there", leaving the 6 characters of "hello ". The
            // limit of 12 then has room for 6 more, so "world wide web" is cut after "world ".
            Run(ui, "hello there|[S-Left]|[S-Left]|[S-Left]|[S-Left]|[S-Left]|[C-V]");
            Assert.Equal("hello world ", field.Text); // line feed becomes a space; the limit cuts the rest

            Run(ui, "[C-A]|[C-C]");
            Assert.Equal("hello world ", clipboard);
        }
    }

    [Fact]
    public void EnterSubmitsAndEndsTheEdit_AndFocusLossEndsItToo()
    {
        var (ui, field) = Focused();
        using (ui)
        {
            var ends = new List<string>();
            var submits = new List<string>();
            var changes = new List<string>();
            field.OnEndEdit.AddListener(ends.Add);
            field.OnSubmit.AddListener(submits.Add);
            field.OnValueChanged.AddListener(changes.Add);

            // The letters are separate steps, hence separate frames, which is why two value
            // changes are expected: "a" and then "ab".
            Run(ui, "a|b|[Enter]");
            Assert.False(field.IsFocused);
            Assert.Equal(new[] { "ab" }, ends);
            Assert.Equal(new[] { "ab" }, submits);
            Assert.Equal(new[] { "a", "ab" }, changes);

            ui.Click(new Vector2(300, 130));
            Assert.True(field.IsFocused);
            ui.Type("c"); // the first click selected everything, so typing replaces it
            // This click is outside the field, so it ends the edit with "c" but must not submit;
            // the submit count stays at the one from Enter.
            ui.Click(new Vector2(1500, 900));
            Assert.False(field.IsFocused);
            Assert.Equal(new[] { "ab", "c" }, ends);
            Assert.Single(submits);
        }
    }

    [Fact]
    public void ClickingInsideAFocusedFieldPlacesTheCaret()
    {
        var (ui, field) = Focused();
        using (ui)
        {
            ui.Type("abcdef");
            ui.Click(new Vector2(121, 130)); // text starts at x 120 (field 100 + 20 padding): before 'a'
            ui.Type("X");
            Assert.Equal("Xabcdef", field.Text);
        }
    }
}
