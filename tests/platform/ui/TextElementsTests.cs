/*
 * Types characters made of several UTF-16 units into a focused field and checks that the limit,
 * the deleting keys and the caret treat each as one. Field builds the input and clicks it, queued
 * text is taken in by the next frame, and Press sends one key in a frame of its own. Caret
 * positions are still counted in UTF-16 units, so the expected numbers depend on the sample's
 * length.
 */
using Rodovia.Platform.Input;
using Rodovia.Platform.UI;

namespace Rodovia.Tests.Platform.UI;

/// <summary>The name field counts, cuts and deletes what the player sees as one character, never half of one.</summary>
public class TextElementsTests
{
    private const string ThumbsUp = "\U0001F44D";                       // two UTF-16 units
    private const string Family = "\U0001F468\u200D\U0001F469\u200D\U0001F467"; // eight units, one element
    private const string Flag = "\U0001F1E7\U0001F1F7";                 // four units
    private const string Accented = "e\u0301";                           // a letter and its accent

    private static (UiFixture F, TextInput Input) Field(int limit)
    {
        var f = new UiFixture();
        var input = f.Add<TextInput>("Nome", new(0, 0), new(600, 50));
        input.CharacterLimit = limit;
        // The click at the field's centre gives it the focus, which typed text and keys need.
        f.ClickAt(new(300, 25));
        return (f, input);
    }

    public static TheoryData<string> Elements => new() { ThumbsUp, Family, Flag, Accented };

    [Theory]
    [MemberData(nameof(Elements))]
    public void The_limit_takes_a_last_element_whole_or_not_at_all(string element)
    {
        var (f, input) = Field(20);
        // Nineteen letters and one element fill the limit of 20; the second element would be the
        // 21st and is dropped. With Family the text is 27 units long, and so is the caret's
        // position.
        f.Ui.EnqueueText(new string('a', 19) + element + element);
        f.World.Frame();
        Assert.Equal(new string('a', 19) + element, input.Text);
        Assert.Equal(20, TextElements.Count(input.Text));
        Assert.Equal(input.Text.Length, input.Caret);
    }

    [Theory]
    [MemberData(nameof(Elements))]
    public void Backspace_delete_and_the_caret_keys_move_over_a_whole_element(string element)
    {
        var (f, input) = Field(20);
        f.Ui.EnqueueText("a" + element + "b" + element);
        f.World.Frame();
        Press(f, Key.Backspace);
        Assert.Equal("a" + element + "b", input.Text);
        // The first Left passes the b and the second the whole element: with Family the caret goes
        // 10, 9, 1.
        Press(f, Key.Left);
        Press(f, Key.Left);
        Assert.Equal(1, input.Caret);
        Press(f, Key.Delete);
        Assert.Equal(("ab", 1), (input.Text, input.Caret));
        Press(f, Key.Right);
        Assert.Equal(2, input.Caret);
    }

    [Theory]
    [MemberData(nameof(Elements))]
    public void A_text_set_past_the_limit_is_cut_between_elements(string element)
    {
        var (_, input) = Field(3);
        input.Text = "ab" + element + element;
        Assert.Equal("ab" + element, input.Text);
        Assert.False(HasLoneSurrogate(input.Text));
    }

    private static void Press(UiFixture f, Key key)
    {
        f.Pointer.KeysThisFrame.Add(key);
        f.World.Frame();
    }

    private static bool HasLoneSurrogate(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            // A high half followed by its low half is a whole pair, and both are stepped over. A
            // surrogate that reaches the next check therefore has no partner.
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(s[i])) return true;
        }
        return false;
    }
}
