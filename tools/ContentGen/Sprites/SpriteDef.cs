namespace HaulRoad.ContentGen.Sprites;

/// <summary>One picture: its content path without extension ("Sprites/coin"), its size, and how it is painted.</summary>
public sealed record SpriteDef(string Path, int Width, int Height, string What, Action<Raster> Paint)
{
    public Raster Render()
    {
        var raster = new Raster(Width, Height);
        Paint(raster);
        return raster;
    }
}
