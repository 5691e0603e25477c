using System.Buffers.Binary;
using System.Text;
using System.Text.Json;

namespace HaulRoad.Foundation;

/// <summary>One packed text: a template, a plain text or the bundle manifest.</summary>
public sealed record BundleEntry(string Name, string Kind, string Path, string Text)
{
    public const string TemplateKind = "template";
    public const string TextKind = "text";
    public const string ManifestKind = "manifest";
}

/// <summary>
/// A bundle file before scrambling: "HRB1", the index length (4 bytes, little-endian), the index
/// as UTF-8 JSON ({"bundle": name, "assets": [{"name", "kind", "path", "length"}]}), then the
/// assets' UTF-8 texts back to back in index order.
/// </summary>
public sealed class BundleArchive
{
    public const string Extension = ".u";

    /// <summary>The manifest bundle's name; its file is "Android.u".</summary>
    public const string ManifestBundle = "Android";

    /// <summary>The manifest bundle's one asset.</summary>
    public const string ManifestAsset = "AssetBundleManifest";

    private static ReadOnlySpan<byte> Magic => "HRB1"u8;

    private readonly byte[] _bytes;

    private BundleArchive(string name, List<Item> items, byte[] bytes)
    {
        Name = name;
        Items = items;
        _bytes = bytes;
    }

    public string Name { get; }

    public IReadOnlyList<Item> Items { get; }

    public static byte[] Write(string bundleName, IReadOnlyList<BundleEntry> entries)
    {
        var texts = entries.Select(e => Encoding.UTF8.GetBytes(e.Text)).ToList();
        using var index = new MemoryStream();
        using (var json = new Utf8JsonWriter(index))
        {
            json.WriteStartObject();
            json.WriteString("bundle", bundleName);
            json.WriteStartArray("assets");
            for (int i = 0; i < entries.Count; i++)
            {
                json.WriteStartObject();
                json.WriteString("name", entries[i].Name);
                json.WriteString("kind", entries[i].Kind);
                json.WriteString("path", entries[i].Path);
                json.WriteNumber("length", texts[i].Length);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        using var file = new MemoryStream();
        file.Write(Magic);
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(length, (int)index.Length);
        file.Write(length);
        index.Position = 0;
        index.CopyTo(file);
        foreach (var text in texts)
        {
            file.Write(text);
        }

        return file.ToArray();
    }

    /// <summary>Reads the index of an unscrambled bundle file; null with the reason when it is not one or is damaged.</summary>
    public static BundleArchive? Open(byte[]? bytes, out string error)
    {
        if (bytes == null || bytes.Length < 8 || !bytes.AsSpan(0, 4).SequenceEqual(Magic))
        {
            error = "not a bundle file (damaged, or scrambled with another key)";
            return null;
        }

        int indexLength = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4, 4));
        if (indexLength <= 0 || indexLength > bytes.Length - 8)
        {
            error = "the index length is out of range";
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(bytes.AsMemory(8, indexLength));
            var root = doc.RootElement;
            var name = root.GetProperty("bundle").GetString() ?? "";
            var items = new List<Item>();
            long offset = 8L + indexLength;
            foreach (var asset in root.GetProperty("assets").EnumerateArray())
            {
                int length = asset.GetProperty("length").GetInt32();
                if (length < 0 || offset + length > bytes.Length)
                {
                    error = $"asset {items.Count} runs past the end of the file";
                    return null;
                }

                items.Add(new Item(
                    asset.GetProperty("name").GetString() ?? "",
                    asset.GetProperty("kind").GetString() ?? "",
                    asset.GetProperty("path").GetString() ?? "",
                    (int)offset,
                    length));
                offset += length;
            }

            if (offset != bytes.Length)
            {
                error = "the file is longer than its index says";
                return null;
            }

            error = "";
            return new BundleArchive(name, items, bytes);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            error = "the index is damaged: " + ex.Message;
            return null;
        }
    }

    /// <summary>The asset's text; throws nothing, the bytes were checked when the bundle was opened.</summary>
    public string TextOf(Item item) => Encoding.UTF8.GetString(_bytes, item.Offset, item.Length);

    /// <summary>The entry of the asset called <paramref name="name"/>, or null.</summary>
    public BundleEntry? Read(string name)
    {
        var item = Items.FirstOrDefault(i => i.Name == name);
        return item == null ? null : new BundleEntry(item.Name, item.Kind, item.Path, TextOf(item));
    }

    public sealed record Item(string Name, string Kind, string Path, int Offset, int Length);
}
