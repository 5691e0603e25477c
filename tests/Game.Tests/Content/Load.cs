using HaulRoad.ContentGen;

namespace HaulRoad.Game.Tests.Content;

/// <summary>What the truck and cargo templates agree on, as the design tables say (tools/ContentGen/Design/layout.csv).</summary>
internal static class Load
{
    private static readonly Layout Layout = Design.Load(ContentScene.DesignDirectory).Layout;

    public static float BedTop => Layout.BedTop;
}
