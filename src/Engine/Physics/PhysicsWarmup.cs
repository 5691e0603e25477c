using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace HaulRoad.Engine.Physics;

/// <summary>
/// A throwaway simulation with every kind of shape the game's colliders make, dropped onto a triangle
/// ground and onto each other. Its contacts compile the physics library's generic contact code, which
/// cannot be compiled ahead by name; run on a side thread before the game's own physics exists, the
/// first real contacts of a drive then find it ready. It shares nothing with any other simulation.
/// </summary>
public static class PhysicsWarmup
{
    /// <summary>Simulated fixed steps: enough for every body to land, roll and come to rest on another.</summary>
    public const int Steps = 90;

    /// <summary>
    /// Runs the simulation; returns the contacts it made, so a caller can see it really touched.
    /// <paramref name="bodiesMade"/> is called once every body exists, before the first step.
    /// </summary>
    public static int Run(Action? bodiesMade = null)
    {
        var world = new Jitter2.World();
        try
        {
            AddGround(world);
            int contacts = 0;
            float x = -6f;
            // Each shape twice, the second copy dropped onto the first, so shapes also meet each other.
            foreach (var (shape, copy) in Shapes().Zip(Shapes()))
            {
                var body = world.CreateRigidBody();
                body.AddShape(shape);
                body.Position = new JVector(x, 1.5f, 0f);
                body.Orientation = JQuaternion.CreateRotationZ(0.3f * x);
                x += 1.2f;

                var top = world.CreateRigidBody();
                top.AddShape(copy);
                top.Position = new JVector(x - 1.0f, 3.5f, 0.2f);
            }

            bodiesMade?.Invoke();
            for (int i = 0; i < Steps; i++)
            {
                world.Step(1f / 60f, multiThread: false);
                contacts = Math.Max(contacts, world.RawData.ActiveContacts.Length);
            }

            return contacts;
        }
        finally
        {
            world.Clear();
        }
    }

    private static IEnumerable<RigidBodyShape> Shapes()
    {
        yield return new BoxShape(1f, 0.6f, 0.8f);
        yield return new SphereShape(0.4f);
        yield return new CapsuleShape(0.3f, 0.8f);
        yield return new CylinderShape(0.5f, 0.45f);
        yield return new TransformedShape(new BoxShape(0.8f), new JVector(0.2f, 0f, 0.1f), JMatrix.CreateRotationY(0.4f));
        yield return new TransformedShape(new CylinderShape(0.3f, 0.35f), JVector.Zero, JMatrix.CreateRotationX(1.5708f));
    }

    // A bumpy grid of triangles, as a terrain or road mesh collider is.
    private static void AddGround(Jitter2.World world)
    {
        const int Cells = 12;
        const float CellSize = 1.5f;
        var points = new JVector[(Cells + 1) * (Cells + 1)];
        for (int z = 0; z <= Cells; z++)
        {
            for (int x = 0; x <= Cells; x++)
            {
                points[(z * (Cells + 1)) + x] = new JVector((x - (Cells / 2)) * CellSize, 0.15f * MathF.Sin(x * 0.9f) * MathF.Cos(z * 0.7f), (z - (Cells / 2)) * CellSize);
            }
        }

        var indices = new List<int>();
        for (int z = 0; z < Cells; z++)
        {
            for (int x = 0; x < Cells; x++)
            {
                int a = (z * (Cells + 1)) + x;
                int b = a + 1;
                int c = a + Cells + 1;
                int d = c + 1;
                indices.AddRange([a, c, b, b, c, d]);
            }
        }

        var ground = world.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        ground.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(points, indices.ToArray(), ignoreDegenerated: true)), MassInertiaUpdateMode.Preserve);
    }
}
