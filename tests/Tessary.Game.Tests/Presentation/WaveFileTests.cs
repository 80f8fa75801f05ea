/*
 * Checks that WaveFile reads a sound's length from its header chunks, refuses data that is not a
 * wave, and can read the sounds shipped with the game. The first test builds its files in memory
 * with Wave, so rate, sample count and chunk layout are known exactly. The last one reads the real
 * files from the output folder and limits both their lengths and their total size.
 */
using System.Text;
using Tessary.Engine;

namespace Tessary.Game.Tests.Presentation;

public sealed class WaveFileTests
{
    /// <summary>A mono 16-bit file of <paramref name="frames"/> samples, with an odd-sized chunk before the samples when asked.</summary>
    private static MemoryStream Wave(int rate, int frames, bool extraChunk)
    {
        var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true))
        {
            writer.Write("RIFF"u8);
            // The overall size stays 0, so the expected length can only come from the chunks that
            // follow.
            writer.Write(0);
            writer.Write("WAVE"u8);
            writer.Write("fmt "u8);
            writer.Write(16);
            writer.Write((short)1);
            writer.Write((short)1);
            writer.Write(rate);
            // Bytes per second: one channel of two-byte samples, so 22050 samples take 44100
            // bytes.
            writer.Write(rate * 2);
            writer.Write((short)2);
            writer.Write((short)16);
            if (extraChunk)
            {
                writer.Write("LIST"u8);
                // The chunk declares three bytes but four are written, as RIFF pads odd chunks to
                // an even length. A reader that skips just three would land on the padding byte
                // and miss the "data" tag.
                writer.Write(3);
                writer.Write("abc\0"u8);
            }
            writer.Write("data"u8);
            writer.Write(frames * 2);
            writer.Write(new byte[frames * 2]);
        }
        stream.Position = 0;
        return stream;
    }

    /// <summary>
    /// The expected seconds are frames divided by rate: 11025 / 22050 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(22050, 11025, false, 0.5f)]
    [InlineData(44100, 44100 * 3, true, 3f)]
    public void The_length_comes_from_the_format_and_data_chunks(int rate, int frames, bool extraChunk, float seconds)
    {
        Assert.True(WaveFile.TryReadLength(Wave(rate, frames, extraChunk), out var length, out var error), error);
        Assert.Equal(seconds, length, 4);
    }

    [Fact]
    public void A_file_that_is_not_a_wave_is_refused_with_a_reason()
    {
        Assert.False(WaveFile.TryReadLength(new MemoryStream("ID3 not a wave"u8.ToArray()), out var length, out var error));
        // A refused file must still set the length, to 0, along with a non-empty reason.
        Assert.Equal(0f, length);
        Assert.NotEmpty(error);
    }

    [Fact]
    public void Every_shipped_sound_has_a_known_length_and_the_whole_set_stays_small()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Resources", GameSounds.Folder);
        var files = Directory.GetFiles(folder, "*.wav");
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            Assert.True(WaveFile.TryReadLength(file, out var seconds, out var error), $"{file}: {error}");
            Assert.InRange(seconds, 0.03f, 15f);
        }
        Assert.True(files.Sum(f => new FileInfo(f).Length) < 3_000_000);

        using var host = new HeadlessHost();
        Assert.All(GameSounds.All, clip => Assert.True(clip.Length > 0f, clip.Path));
    }
}
