/*
 * Checks the simple shapes, namely box, cylinder and wheel, by adding one to a node in a world and
 * reading back the renderer, mesh and collider that waking gave it. The tests cover the two ways
 * in which bad input is met: a size that cannot be used leaves the node without a renderer, while
 * a colour that cannot be read still leaves a mesh. Both log an error, which is captured from
 * before the shape is added.
 */
using System.Numerics;
using HaulRoad.Engine.Physics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Procedural;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Tests.Procedural;

public sealed class ShapeTests
{
    [Fact]
    public void BoxCoversItsSizeAroundItsCentreInItsColourAndOptionallyCollides()
    {
        var world = new World();
        var node = world.CreateNode("Crate");
        node.AddComponent(new BoxShape { Size = new Vector3(2, 1, 4), Center = new Vector3(0, 0.5f, 0), Color = "#FF8000", Solid = true });

        var renderer = node.GetComponent<MeshRenderer>()!;
        // Half the size either side of the centre: y runs from 0.5 - 0.5 = 0 to 0.5 + 0.5 = 1.
        Assert.Equal(new Bounds(new Vector3(-1, 0, -2), new Vector3(1, 1, 2)), renderer.Mesh!.Bounds);
        Assert.All(renderer.Mesh.Colors!, c => Assert.Equal(Color.FromBytes(255, 128, 0), c));
        var collider = node.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(2, 1, 4), collider.Size);
        Assert.Equal(new Vector3(0, 0.5f, 0), collider.Center);
        Assert.Equal(BlendMode.Opaque, renderer.Material.Blend);
    }

    [Fact]
    public void SeeThroughColourBlendsAndAnAuthoredRendererIsTakenOver()
    {
        var world = new World();
        // This node starts outside the world so that both components are in place before SetParent
        // wakes them. The shape then finds the authored renderer and fills it instead of adding a
        // second one.
        var node = new Node("Water");
        var authored = new MeshRenderer { Layer = 3 };
        node.AddComponent(authored);
        node.AddComponent(new BoxShape { Size = new Vector3(10, 0.1f, 10), Color = "#3C8CD2A0" });
        node.SetParent(world.Root);

        Assert.Single(node.GetComponents<MeshRenderer>());
        Assert.NotNull(authored.Mesh);
        Assert.Null(node.GetComponent<BoxCollider>());

        var glass = world.CreateNode("Glass");
        // The last two digits are the alpha; anything less than opaque here switches the material
        // to blending.
        var shape = new BoxShape { Color = "#FFFFFF80" };
        glass.AddComponent(shape);
        Assert.Equal(BlendMode.AlphaBlend, shape.Renderers[0].Material.Blend);
    }

    /// <summary>
    /// Zero and NaN are both refused, and the message has to name the dimension at fault.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, "#FFFFFF", "box width")]
    [InlineData(1f, float.NaN, "#FFFFFF", "box height")]
    public void RefusedNumbersLogAndBuildNothing(float width, float height, string color, string expected)
    {
        using var log = Log.Capture();
        var world = new World();
        var node = world.CreateNode("Bad");
        node.AddComponent(new BoxShape { Size = new Vector3(width, height, 1), Color = color });

        Assert.Null(node.GetComponent<MeshRenderer>());
        Assert.Contains(log.Errors, e => e.Contains("Bad") && e.Contains(expected));
    }

    [Fact]
    public void BadColourIsLoggedAndTheShapeIsStillBuiltWhite()
    {
        using var log = Log.Capture();
        var world = new World();
        var node = world.CreateNode("Post");
        node.AddComponent(new CylinderShape { Radius = 0.2f, Height = 2f, Color = "green" });

        Assert.Contains(log.Errors, e => e.Contains("\"green\""));
        Assert.NotNull(node.GetComponent<MeshRenderer>()!.Mesh);
    }

    [Fact]
    public void CylinderAndConeStandOnTheirAxisAndTheColliderTakesTheWiderRadius()
    {
        var world = new World();
        var node = world.CreateNode("Cone");
        // A top radius of 0 makes a cone. Its height of 3 around a centre at 1.5 stands it on y =
        // 0, and the collider must use the larger of the two radii, 1.5.
        var cone = new CylinderShape { Radius = 1.5f, TopRadius = 0f, Height = 3f, Center = new Vector3(0, 1.5f, 0), Solid = true };
        node.AddComponent(cone);

        var b = cone.Meshes[0].Bounds;
        Assert.Equal(0f, b.Min.Y, 4);
        Assert.Equal(3f, b.Max.Y, 4);
        Assert.Equal(1.5f, b.Max.X, 2);
        Assert.Equal(1.5f, node.GetComponent<CylinderCollider>()!.Radius);
    }

    [Fact]
    public void WheelTurnsAboutItsXAxisAndEqualWheelsShareOneMesh()
    {
        var world = new World();
        var a = new WheelShape { Radius = 0.6f, Width = 0.4f };
        var b = new WheelShape { Radius = 0.6f, Width = 0.4f };
        world.CreateNode("A").AddComponent(a);
        world.CreateNode("B").AddComponent(b);

        var bounds = a.Meshes[0].Bounds;
        Assert.Equal(0.6f, bounds.Max.Y, 2);
        Assert.Equal(0.6f, bounds.Max.Z, 2);
        // The axle lies along X, so this is the width, which may exceed the 0.4 asked for by up to
        // 0.2.
        Assert.InRange(bounds.Size.X, 0.4f, 0.6f);
        // Both wheels hold the same mesh instance, so a change made to it through one would show
        // on the other.
        Assert.Same(a.Meshes[0], b.Meshes[0]);
    }
}
