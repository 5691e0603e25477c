/*
 * Builds the keyframes for the two states as curves on one node path; TruckBuilder hands them to
 * an AnimationPlayer, at strength 1 for the head and 0.6 for the body.
 */
using System.Numerics;
using HaulRoad.ContentGen.Output;

namespace HaulRoad.ContentGen.Trucks;

/// <summary>The two states every truck part plays: "Drop" (a short bounce on landing) and "Stand" (a faint engine shake).</summary>
internal static class TruckAnimations
{
    /// <summary>
    /// The path is relative to the node that carries the player. Strength scales each offset from
    /// rest, so 0.6 turns the 0.16 dip of Drop into 0.096. Each curve starts and ends at rest, so
    /// one state can follow another without a jump.
    /// </summary>
    public static List<JObject> States(string path, float strength) =>
    [
        Animations.State("Drop", 0.5f, false,
            Animations.Curve(path, "Position", "Smooth",
                (0f, Vector3.Zero), (0.1f, new Vector3(0, -0.16f * strength, 0)), (0.24f, new Vector3(0, 0.07f * strength, 0)),
                (0.36f, new Vector3(0, -0.03f * strength, 0)), (0.5f, Vector3.Zero)),
            Animations.Curve(path, "Scale", "Smooth",
                (0f, Vector3.One), (0.1f, new Vector3(1 + (0.03f * strength), 1 - (0.07f * strength), 1 + (0.03f * strength))),
                (0.24f, new Vector3(1, 1 + (0.03f * strength), 1)), (0.5f, Vector3.One))),
        Animations.State("Stand", 0.3f, true,
            Animations.Curve(path, "Position", "Smooth",
                (0f, Vector3.Zero), (0.075f, new Vector3(0, 0.02f * strength, 0)), (0.15f, Vector3.Zero),
                (0.225f, new Vector3(0, 0.012f * strength, 0)), (0.3f, Vector3.Zero)),
            Animations.Curve(path, "Rotation", "Smooth",
                (0f, Vector3.Zero), (0.1f, new Vector3(0, 0, 0.35f * strength)), (0.2f, new Vector3(0, 0, -0.3f * strength)), (0.3f, Vector3.Zero))),
    ];
}
