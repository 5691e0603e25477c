namespace HaulRoad.Foundation;

/// <summary>
/// A packaged resource found by path. <see cref="Path"/> is the path it is known by ("Sprites/up"),
/// <see cref="File"/> the content file behind it ("Sprites/up.png"), which a backend reads when it
/// needs the real data (a texture, a sound).
/// </summary>
public abstract record ContentAsset(string Name, string Path, string File);

/// <summary>A template's JSON text; <see cref="LoadMgr.LoadPrefab(TemplateAsset, HaulRoad.Engine.Scene.Node?)"/> makes instances of it.</summary>
public sealed record TemplateAsset(string Name, string Path, string File, string Text) : ContentAsset(Name, Path, File);

/// <summary>A text file (JSON, CSV, plain text).</summary>
public sealed record TextAsset(string Name, string Path, string File, string Text) : ContentAsset(Name, Path, File);

/// <summary>A picture; the backend loads the file.</summary>
public sealed record SpriteAsset(string Name, string Path, string File) : ContentAsset(Name, Path, File);

/// <summary>A material description (JSON); the backend reads it.</summary>
public sealed record MaterialAsset(string Name, string Path, string File) : ContentAsset(Name, Path, File);

/// <summary>A sound; the backend loads the file.</summary>
public sealed record AudioClipAsset(string Name, string Path, string File) : ContentAsset(Name, Path, File);
