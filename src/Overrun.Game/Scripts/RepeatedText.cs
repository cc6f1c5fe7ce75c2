namespace Overrun.Game.Scripts;

/// <summary>
/// A text made of a fixed prefix and a value, built again only when the value changes: a component
/// that logs or shows the same line every frame or every event builds it once.
/// </summary>
public sealed class RepeatedText(string prefix)
{
    private string? text;
    private string? lastWord;
    private int lastBits;
    private bool lastWasNumber;

    /// <summary>The prefix followed by <paramref name="word"/>.</summary>
    public string With(string word)
    {
        if (text is null || lastWasNumber || !string.Equals(word, lastWord, StringComparison.Ordinal))
        {
            text = prefix + word;
            lastWord = word;
            lastWasNumber = false;
        }
        return text;
    }

    /// <summary>The prefix followed by <paramref name="value"/> in the general decimal form.</summary>
    public string With(float value)
    {
        int bits = BitConverter.SingleToInt32Bits(value);
        if (text is null || !lastWasNumber || bits != lastBits)
        {
            text = prefix + NumberText.General(value);
            lastBits = bits;
            lastWasNumber = true;
        }
        return text;
    }
}
