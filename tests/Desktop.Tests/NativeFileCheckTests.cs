/*
 * Feeds NativeFileCheck whole and damaged copies of shipped files and expects it to tell them
 * apart before a native loader would see them. Cases pairs one font, one picture and one sound
 * with each kind of damage, and Damaged makes the bytes in memory, so the files on disk stay as
 * they are. A second test runs the check over the shipped .png and .wav files.
 */
namespace HaulRoad.Desktop.Tests;

/// <summary>What reaches raylib's native loaders: the shipped files pass; damaged ones are refused, never crash.</summary>
public sealed class NativeFileCheckTests
{
    public enum Damage
    {
        None,
        CutInHalf,
        CutShort,
        RandomBytes,
        FlippedByte,
        Empty,
    }

    /// <summary>
    /// Three files times six kinds of damage make 18 cases. A new Damage member joins by itself,
    /// but without its own branch in Damaged the bytes stay whole and its cases fail.
    /// </summary>
    public static TheoryData<string, NativeFileKind, Damage> Cases()
    {
        var data = new TheoryData<string, NativeFileKind, Damage>();
        foreach (var (file, kind) in new[]
        {
            ("Fonts/wqy-microhei.ttf", NativeFileKind.Font),
            ("Sprites/coin.png", NativeFileKind.Picture),
            ("SoundsEffect/CoinsCollect.wav", NativeFileKind.Sound),
        })
        {
            foreach (var damage in Enum.GetValues<Damage>())
            {
                data.Add(file, kind, damage);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ShippedFilesPassAndDamagedOnesAreRefusedWithAReason(string file, NativeFileKind kind, Damage damage)
    {
        var bytes = File.ReadAllBytes(Path.Combine(ContentPaths.Find(), file));
        var damaged = Damaged(bytes, damage, kind);

        bool ok = NativeFileCheck.Check(kind, damaged, out var problem);

        Assert.Equal(damage == Damage.None, ok);
        // A refusal must carry a reason, and a pass must leave it empty.
        Assert.Equal(ok, problem.Length == 0);
    }

    [Fact]
    public void EveryShippedPictureAndSoundPasses()
    {
        var content = ContentPaths.Find();
        var refused = Directory.GetFiles(content, "*.png", SearchOption.AllDirectories).Select(f => (f, NativeFileKind.Picture))
            .Concat(Directory.GetFiles(content, "*.wav", SearchOption.AllDirectories).Select(f => (f, NativeFileKind.Sound)))
            .Where(x => !NativeFileCheck.CheckFile(x.f, x.Item2, out _))
            .Select(x => x.f);

        Assert.Empty(refused);
    }

    private static byte[] Damaged(byte[] bytes, Damage damage, NativeFileKind kind)
    {
        // Seeded by the file's length, so a failing noise case comes back the same on the next
        // run.
        var random = new Random(bytes.Length);
        switch (damage)
        {
            case Damage.CutInHalf:
                return bytes[..(bytes.Length / 2)];
            case Damage.CutShort:
                return bytes[..(bytes.Length - 3)];
            case Damage.RandomBytes:
                var noise = new byte[64 * 1024];
                random.NextBytes(noise);
                return noise;
            case Damage.FlippedByte:
                var copy = (byte[])bytes.Clone();

                // In a font, a byte inside the glyph outlines; in a picture, inside a chunk; in a sound, the format's channel count.
                int at = kind switch
                {
                    NativeFileKind.Font => bytes.Length / 2,
                    NativeFileKind.Picture => bytes.Length / 2,
                    _ => 22,
                };
                // XOR with a non-zero mask changes the byte whatever it held: a channel count of 1
                // becomes 91, and 2 becomes 88.
                copy[at] ^= 0x5A;
                return copy;
            case Damage.Empty:
                return [];
            default:
                return bytes;
        }
    }
}
