/*
 * Holds the fixed table of level looks: ground, kerb and fence colours, hill scale and the mix of
 * props. For turns a look's name into its record, and SceneryBuilder copies the colours into
 * component fields and plants the props by share. Node names must be distinct within a look,
 * because SceneryBuilder uses them as dictionary keys and as names of sibling nodes; two sets may
 * still share a Kind, as "Trees" and "GoldTrees" do.
 */
using HaulRoad.Engine.Procedural;

namespace HaulRoad.ContentGen.Levels;

/// <summary>One kind of prop a look plants, and its share of the plantings.</summary>
public sealed record PropSet(string Node, PropKind Kind, string Color, string Second, float Share);

/// <summary>The colours and plantings of a level look.</summary>
public sealed record TerrainLook(
    string Name, string Ground, string High, string Slope, string Shoulder, float HillScale,
    string KerbA, string KerbB, string FencePost, string FenceRail, PropSet[] Props)
{
    public const string Water = "#3C8CD2B4";

    /// <summary>
    /// The match is exact and case-sensitive, so "green" throws a DesignException. Shares are
    /// relative weights: Plantings divides its draw by their sum, so they need not add up to 1,
    /// although each mix here does. The order of the sets matters as well, since the weighted pick
    /// walks them from first to last and a reordering changes which prop a given draw selects.
    /// </summary>
    public static TerrainLook For(string look) => look switch
    {
        "Green" => new(look, "#6DA646", "#4F8A3A", "#8A7A5C", "#A08C66", 140f, "#C83232", "#F2F2F2", "#7A5C3C", "#A5825A",
        [
            new("Trees", PropKind.Tree, "#4F9A3C", "#6E4E32", 0.55f),
            new("Pines", PropKind.Pine, "#2F6E3A", "#5A4030", 0.15f),
            new("Bushes", PropKind.Bush, "#5FA040", "#5FA040", 0.2f),
            new("Rocks", PropKind.Rock, "#8C8C88", "#8C8C88", 0.1f),
        ]),
        "White" => new(look, "#E6ECF0", "#FAFCFF", "#9AA3AD", "#C4CAD0", 110f, "#3A6FC8", "#F2F2F2", "#6E5A48", "#8A7460",
        [
            new("Pines", PropKind.SnowPine, "#2E5E45", "#5A4535", 0.7f),
            new("Rocks", PropKind.Rock, "#9AA0A8", "#9AA0A8", 0.2f),
            new("Bushes", PropKind.Bush, "#7A9A8A", "#7A9A8A", 0.1f),
        ]),
        "Yellow" => new(look, "#E2BC6C", "#D39C52", "#B07840", "#C9A46A", 170f, "#C83232", "#F2F2F2", "#8A6A45", "#A58260",
        [
            new("Cacti", PropKind.Cactus, "#5E9A48", "#5E9A48", 0.35f),
            new("Rocks", PropKind.Rock, "#C08A56", "#C08A56", 0.35f),
            new("Bushes", PropKind.Bush, "#9A9A50", "#9A9A50", 0.3f),
        ]),
        "Red" => new(look, "#A9A04E", "#8F7A3E", "#7A5A3A", "#B99A6E", 120f, "#E8C020", "#303030", "#8E8E94", "#C8C8CC",
        [
            new("Trees", PropKind.Tree, "#C8442E", "#5E4030", 0.35f),
            new("GoldTrees", PropKind.Tree, "#E08A2E", "#5E4030", 0.25f),
            new("Pines", PropKind.Pine, "#3E6A3A", "#5A4030", 0.1f),
            new("Rocks", PropKind.Rock, "#A0583E", "#A0583E", 0.15f),
            new("Bushes", PropKind.Bush, "#B0603A", "#B0603A", 0.15f),
        ]),
        "Water" => new(look, "#5FA850", "#4A8E44", "#7E7A5A", "#A89A72", 150f, "#C83232", "#F2F2F2", "#7A5C3C", "#A5825A",
        [
            new("Trees", PropKind.Tree, "#3F9A4C", "#6E4E32", 0.45f),
            new("Bushes", PropKind.Bush, "#4FA048", "#4FA048", 0.3f),
            new("Pines", PropKind.Pine, "#2F6E3A", "#5A4030", 0.1f),
            new("Rocks", PropKind.Rock, "#8A8E8A", "#8A8E8A", 0.15f),
        ]),
        _ => throw new DesignException($"unknown look {look}"),
    };
}
