using System.Collections.Concurrent;

namespace Overrun.Game.Scripts;

/// <summary>
/// A text made of a fixed prefix and a value, built once for each value it meets: a component that
/// logs or shows the same line every frame or at every event (the same few names, the same numbers)
/// builds each line once. The name form may be shared by games running on different threads; the
/// number form keeps one value and belongs to one component.
/// </summary>
public sealed class RepeatedText(string prefix)
{
    // Enough for the names the components sharing one instance meet; past it, lines are built each time.
    private const int MaxWords = 32;

    private readonly ConcurrentDictionary<string, string> words = new(StringComparer.Ordinal);
    private string? numberText;
    private int numberBits;

    /// <summary>The prefix followed by <paramref name="word"/>.</summary>
    public string With(string word)
    {
        if (words.TryGetValue(word, out var text)) return text;
        text = prefix + word;
        if (words.Count < MaxWords) words.TryAdd(word, text);
        return text;
    }

    /// <summary>
    /// Builds the line for <paramref name="word"/> now, while a level loads, so that its first use
    /// in play finds it ready.
    /// </summary>
    public void Prepare(string word) => _ = With(word);

    /// <summary>The prefix followed by <paramref name="value"/> in the general decimal form; the last value's text is kept.</summary>
    public string With(float value)
    {
        int bits = BitConverter.SingleToInt32Bits(value);
        if (numberText is null || bits != numberBits)
        {
            numberText = prefix + NumberText.General(value);
            numberBits = bits;
        }
        return numberText;
    }
}
