/*
 * Checks that a load at rest on a moving bed is parked, meaning its bodies turn kinematic and ride
 * rigidly, and that a disturbance gives it back to physics. All cases share one path: load eight
 * crates, cruise until they are parked, prove that they do not shift, disturb them, then look at
 * the flags. The disturbances differ in source: the bed, another body, the level, or a call of the
 * game.
 */
using System.Numerics;
using HaulRoad.Engine.Physics;

namespace HaulRoad.Game.Tests.Drive;

[Collection("Game")]
public sealed class CargoParkTests
{
    private const float Frame = CargoRig.Frame;

    [Theory]
    [InlineData("tilt")]
    [InlineData("knock")]
    [InlineData("moved")]
    [InlineData("lost")]
    [InlineData("unload")]
    [InlineData("ceiling")]
    [InlineData("jolt")]
    public void A_load_riding_at_rest_is_parked_and_let_go_by_whatever_may_disturb_it(string disturbance)
    {
        var rig = CargoRig.Start();
        var follower = rig.PutOnRoad([new(0, 0, 0), new(0, 0, 300), new(0, 0, 600)], 20f);
        var load = rig.LoadCrates(8);
        // Half a unit per frame. The rig runs this before each step, so physics sees the bed
        // already moved.
        void Cruise() => follower.Move(30f * Frame);
        rig.Run(0.5f, Cruise);

        // Taken before the disturbance, so items that are lost later are still checked at the end.
        var cargos = rig.Items.Select(i => i.GetComponent<Cargo>()!).ToList();
        Assert.All(cargos, c => Assert.True(c.IsParked && c.Body!.IsKinematic));
        var settled = rig.Items.Select(rig.OnBed).ToArray();

        // Parked, the load rides exactly with its bed.
        rig.Run(1f, Cruise);
        Assert.All(rig.Items.Zip(settled), p => Assert.True(Vector3.Distance(rig.OnBed(p.First), p.Second) < 1e-3f));

        switch (disturbance)
        {
            // Eighteen frames of 1.5 degrees make 27 degrees.
            case "tilt":
                // The start of a turnover: the bed stops and rolls past what the load may ride parked.
                rig.Run(0.3f, () => rig.Body.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.5f * MathF.PI / 180f));
                break;
            case "knock":
                var stone = rig.World.CreateNode("Stone", rig.LevelRoot);
                stone.Position = rig.Body.Position + new Vector3(0f, 3f, 0f);
                // The stone starts with the bed's velocity; otherwise the truck, at 30 units a
                // second, would be gone before it lands.
                stone.AddComponent(new RigidBody { Velocity = rig.Bed.Velocity });
                stone.AddComponent(new BoxCollider { Size = new Vector3(0.5f) });
                rig.Run(0.5f, Cruise);
                break;
            case "moved":
                rig.Items[3].LocalPosition += new Vector3(0f, 0.3f, 0f);
                rig.Run(Frame, Cruise);
                break;
            case "lost":
                rig.ThrowIntoCeiling(rig.Items[7]);
                rig.Run(Frame, Cruise);
                break;
            case "ceiling":
                // A low obstacle of the level ahead, across the top layer: the truck drives under it.
                var gate = rig.World.CreateNode(Cargo.CeilingName, rig.LevelRoot);
                // The box spans heights 1.4 to 1.8, which meets the top layer (about 1 to 2) and
                // clears the bottom one. At half a unit per frame, the 36 frames cover 18 units,
                // enough to pass the gate 12 ahead.
                gate.Position = rig.Body.Position + (rig.Body.Forward * 12f) + (rig.Body.Up * 1.6f);
                gate.Rotation = rig.Body.Rotation;
                gate.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(6f, 0.4f, 0.5f) });
                rig.Run(0.6f, Cruise);
                Assert.Contains(cargos, c => c._isHit);
                Assert.True(load.CargoList.Count < 8);
                break;
            case "jolt":
                // The bed shoots up 0.6 in two frames: the load flies on into its ceiling.
                rig.Run(2 * Frame, () =>
                {
                    Cruise();
                    rig.Body.Position += rig.Body.Up * 0.3f;
                });
                rig.Run(0.5f, Cruise);
                Assert.Contains(cargos, c => c._isHit);
                break;
            case "unload":
                rig.Truck.UnloadCargos(null);
                rig.Run(Frame);
                break;
        }

        Assert.All(cargos, c => Assert.False(c.IsParked));
        // Only items still on board are in this list; being unparked must also make their bodies
        // dynamic again.
        Assert.All(load.CargoList, item => Assert.False(item.GetComponent<RigidBody>()!.IsKinematic));
    }
}
