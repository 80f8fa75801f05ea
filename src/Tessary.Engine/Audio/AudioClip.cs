namespace Tessary.Engine;

/// <summary>A sound file under Resources/ by its path with extension (e.g. "Audio/Click.wav"), and its length where known.</summary>
public sealed class AudioClip
{
    public AudioClip() { }

    public AudioClip(string path, float length = 0f)
    {
        Path = path;
        Length = length;
    }

    public string Path { get; set; } = "";

    /// <summary>Seconds at normal pitch; 0 when not known.</summary>
    public float Length { get; set; }

    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);

    public override string ToString() => Path;
}
