using System.Reflection;
using System.Text;

namespace HaulRoad.Desktop.Text;

/// <summary>
/// The characters the font atlas is built with: printable ASCII, common CJK punctuation, the
/// characters written in the game's code (gathered when the window is built) and those in the
/// content's text files (gathered at start).
/// </summary>
public static class GlyphSet
{
    private static readonly string[] TextFileKinds = ["*.json", "*.csv", "*.txt"];

    /// <summary>Punctuation and symbols Chinese text uses, whether or not a text uses them yet.</summary>
    public const string CjkPunctuation = "，。、！？：；“”‘’（）《》〈〉【】「」『』…—～·￥％＋－×÷＝　";

    public static SortedSet<int> Gather(string contentDirectory)
    {
        var set = new SortedSet<int>();
        for (int c = 32; c < 127; c++)
        {
            set.Add(c);
        }

        AddText(set, CjkPunctuation);
        AddText(set, BuiltIn());
        AddContent(set, contentDirectory);
        return set;
    }

    /// <summary>Characters of the game's own code, embedded by the build.</summary>
    public static string BuiltIn()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("GameCharacters.txt");
        if (stream == null)
        {
            return "";
        }

        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    public static void AddText(ISet<int> set, string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int c;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                c = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                continue;
            }
            else
            {
                c = text[i];
            }

            if (c >= 32 && c != 127 && !(c > 127 && char.IsControl((char)Math.Min(c, 0xFFFF))))
            {
                set.Add(c);
            }
        }
    }

    private static void AddContent(ISet<int> set, string contentDirectory)
    {
        if (!Directory.Exists(contentDirectory))
        {
            return;
        }

        foreach (var kind in TextFileKinds)
        {
            foreach (var file in Directory.EnumerateFiles(contentDirectory, kind, SearchOption.AllDirectories))
            {
                if (file.Contains(Path.DirectorySeparatorChar + "Fonts" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                {
                    continue;
                }

                try
                {
                    AddText(set, File.ReadAllText(file));
                }
                catch (IOException)
                {
                    // A file that cannot be read adds nothing; the game reports it where it reads it.
                }
            }
        }
    }
}
