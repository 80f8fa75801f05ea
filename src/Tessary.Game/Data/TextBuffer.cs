/*
 * Collects characters in one array that grows when full. Clear only resets Length, so the storage
 * is kept for the next use.
 */
namespace CsvFiles;

/// <summary>A growable run of characters, reused so that parsing a line allocates nothing of its own.</summary>
internal sealed class TextBuffer
{
    private char[] _chars = new char[128];

    public int Length { get; private set; }

    public char this[int index] => _chars[index];

    public ReadOnlySpan<char> Span => _chars.AsSpan(0, Length);

    public void Clear() => Length = 0;

    public void Append(char c)
    {
        if (Length == _chars.Length) Array.Resize(ref _chars, _chars.Length * 2);
        _chars[Length++] = c;
    }

    public void Append(ReadOnlySpan<char> text)
    {
        // Takes the larger of doubling and the exact need: with 100 of 128 characters used, adding
        // 200 resizes to 300, not 256.
        if (Length + text.Length > _chars.Length) Array.Resize(ref _chars, Math.Max(_chars.Length * 2, Length + text.Length));
        text.CopyTo(_chars.AsSpan(Length));
        Length += text.Length;
    }

    public override string ToString() => Length == 0 ? "" : new string(Span);
}
