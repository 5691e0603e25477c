/*
 * Holds the off-screen and on-screen anchored positions of the main screen's sliding parts. Build
 * pairs those positions with the nodes found in a view, and MainView then either sets them
 * directly or tweens between them.
 */
using System.Numerics;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;

namespace HaulRoad.UI;

/// <summary>Where each moving element of the main screen stands off screen and on screen.</summary>
public static class MainLayout
{
    /// <summary>
    /// AlongX names the one axis that MainView animates, so Out and In have to agree on the other:
    /// CarportEnterBg goes from x -195 to 105 at a steady y of 80.
    /// </summary>
    public readonly record struct Element(RectTransform Rect, Vector2 Out, Vector2 In, bool AlongX);

    public static readonly (string Path, Vector2 Out, Vector2 In, bool AlongX)[] Fixed =
    {
        ("LevelImg", new(-25, 180), new(-25, -120), false),
        ("SetBt", new(-54, 255), new(-54, -45), false),
        ("CoinBg", new(105, 255), new(105, -45), false),
        ("StartBt", new(0, -800), new(0, -200), false),
        ("CarportEnterBg", new(-195, 80), new(105, 80), true),
    };

    /// <summary>
    /// Cards stand 250 apart around the centre: indexes 0, 1 and 2 give x -250, 0 and 250. CardIn
    /// uses the same x, so a card slides straight up.
    /// </summary>
    public static Vector2 CardOut(int i) => new(-250 + 250 * i, -350);

    public static Vector2 CardIn(int i) => new(-250 + 250 * i, 250);

    /// <summary>The elements the view's template has; a missing one was already reported when bound.</summary>
    public static Element[] Build(Node view, IReadOnlyList<MainCard> cards)
    {
        var list = new List<Element>();
        foreach (var (path, outPos, inPos, alongX) in Fixed)
        {
            if (view.Find(path)?.GetComponent<RectTransform>() is { } rect)
            {
                list.Add(new Element(rect, outPos, inPos, alongX));
            }
        }

        for (int i = 0; i < cards.Count; i++)
        {
            if (cards[i].Node.GetComponent<RectTransform>() is { } rect)
            {
                list.Add(new Element(rect, CardOut(i), CardIn(i), false));
            }
        }

        return list.ToArray();
    }
}
