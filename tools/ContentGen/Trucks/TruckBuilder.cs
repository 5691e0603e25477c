/*
 * Assembles the node trees of a truck's head and body from simple boxes and cylinders, sized by a
 * TruckRow and a shared Layout. Head and Body are independent entry points, and each call builds a
 * new tree. Each places its visible parts first, because the heights they reach feed what follows:
 * the head's collider, smoke and oil marker, or the body's reported top. Cab and Sides choose
 * parts by style name and return the extents their callers need, while HeadAxles and BodyAxles
 * supply the Z positions that Wheels turns into nodes. HeadTop and BodyTop are by-products of
 * those calls and read 0 until the matching method has run.
 */
using System.Numerics;
using HaulRoad.ContentGen.Output;

namespace HaulRoad.ContentGen.Trucks;

/// <summary>
/// The head and the body of one truck type. Both stand with their origin on the road at their
/// middle, facing +Z, as the road follower places them: wheels on y = 0, length <c>Size</c>.
/// The visible model sits under "Go/Body" (what the animations move), the wheels under
/// "Go/Wheels/Left|Right" (what the game spins about their X axes).
/// </summary>
public sealed class TruckBuilder
{
    private const string Chassis = "#2E2E30";
    private const string Glass = "#26323C";
    private const string Lamp = "#FFF2B0";
    private const string Rear = "#C82828";
    private const string Tyre = "#242424";

    private readonly TruckRow _row;
    private readonly Layout _layout;
    /// <summary>
    /// Height of the load above the bed. It sets the height of the boards and headboard as well as
    /// that of the hold, so the visible sides and the invisible walls follow the same load.
    /// </summary>
    private readonly float _stackHeight;

    public TruckBuilder(TruckRow row, Layout layout, float stackHeight)
    {
        _row = row;
        _layout = layout;
        _stackHeight = stackHeight;
    }

    /// <summary>Highest point of the head's model, kept under the low obstacles.</summary>
    public float HeadTop { get; private set; }

    /// <summary>
    /// Top of the side boards or the headboard, whichever is higher. The invisible walls and the
    /// Ceiling are not counted.
    /// </summary>
    public float BodyTop { get; private set; }

    private float LoadTop => _layout.BedTop + _stackHeight;

    /// <summary>
    /// The smoke, the chase target and the oil marker hang from the root rather than from Go/Body,
    /// so the bounce and shake do not move them.
    /// </summary>
    public TNode Head()
    {
        float len = _row.HeadSize, w = _row.Width, r = _row.Wheel;
        var root = new TNode($"TruckHead{_row.Type}")
            .With("SplineFollower", ("Follow", true))
            .With("TruckHead", ("Waggon", V.Ref("")), ("Size", len))
            .With("RigidBody", ("IsKinematic", true));
        // The player sits on Go here, so its path is "Body"; Body() puts the player on the root
        // and needs "Go/Body". Moving a player means changing its path too.
        var go = new TNode("Go").With("AnimationPlayer", ("States", TruckAnimations.States("Body", 1f)));
        var body = go.Child("Body");
        // Centre height of the chassis beam, which is 0.3 thick and so starts 0.05 above the wheel
        // centres. The cab, tanks and stacks are all placed from this height.
        float frame = r + 0.2f;
        body.BoxPart("Chassis", new Vector3(0, frame, 0), new Vector3(w * 0.7f, 0.3f, len - 0.1f), Chassis);
        body.BoxPart("Coupling", new Vector3(0, frame + 0.2f, (-len * 0.5f) + 0.9f), new Vector3(1.1f, 0.1f, 1.1f), "#4A4A4E");

        // cabFront is the foremost face of the truck, even for the Bonnet style where the cab
        // itself starts further back. The bumper, lamps and front axle rely on that.
        var (cabFront, cabBack, top) = Cab(body, len, w, frame);
        HeadTop = top;

        // Exhaust stacks behind the cab; the smoke leaves from their tops.
        float stackX = (w * 0.5f) - 0.18f, stackZ = cabBack - 0.18f, stackTop = MathF.Min(top + 0.15f, _layout.MaxPartHeight - 0.05f);
        // In these loops side is -1 for left and 1 for right, so left parts have negative X.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            body.CylinderPart(side < 0 ? "StackLeft" : "StackRight", new Vector3(side * stackX, (frame + stackTop) * 0.5f, stackZ), 0.08f, stackTop - frame, "#B8B8BC", sides: 10);
            // The turn of 90 degrees about X lays the cylinder along the truck, so 1.1 is the
            // tank's length from front to back.
            body.CylinderPart(side < 0 ? "TankLeft" : "TankRight", new Vector3(side * ((w * 0.5f) - 0.3f), frame - 0.05f, cabBack - 0.8f), 0.26f, 1.1f, "#C8C8CC", rotation: new Vector3(90, 0, 0), sides: 12);
        }

        // The stacks raise the top for most cabs, but not for the sleeper: its cab reports
        // MaxPartHeight - 0.02 while the stacks stop at MaxPartHeight - 0.05. This must come
        // before the oil marker and the collider, which both read HeadTop.
        HeadTop = MathF.Max(HeadTop, stackTop);
        body.BoxPart("Bumper", new Vector3(0, r + 0.05f, cabFront + 0.05f), new Vector3(w, 0.3f, 0.2f), _row.TrimColor);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            body.BoxPart(side < 0 ? "LampLeft" : "LampRight", new Vector3(side * ((w * 0.5f) - 0.28f), r + 0.42f, cabFront + 0.02f), new Vector3(0.34f, 0.18f, 0.08f), Lamp);
            body.BoxPart(side < 0 ? "TailLeft" : "TailRight", new Vector3(side * ((w * 0.5f) - 0.2f), frame, (-len * 0.5f) + 0.02f), new Vector3(0.25f, 0.14f, 0.06f), Rear);
        }

        go.Add(Wheels(HeadAxles(len, r, cabFront), w, r));
        root.Add(go);
        root.Add(new TNode("ChaseTarget").At(-5f, 10f, -15f));
        root.Add(new TNode("OilPos").At(0, HeadTop + 1.2f, cabBack));
        var smoke = root.Child("Smoke");
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            smoke.Add(Effects.Exhaust(side < 0 ? "ExhaustLeft" : "ExhaustRight").At(side * stackX, stackTop + 0.05f, stackZ));
        }

        // The collider starts 0.1 above the road and ends exactly at HeadTop. With a HeadTop of 3
        // it is 2.9 high with its centre at 1.55.
        float height = HeadTop - 0.1f;
        return root.BoxCollider(new Vector3(w, height, len), new Vector3(0, 0.1f + (height * 0.5f), 0));
    }

    public TNode Body()
    {
        float len = _row.BodySize, w = _row.Width, r = _row.Wheel, bed = _layout.BedTop;
        // The deck stops 0.15 short of the body's length at each end, while Size keeps the full
        // length. The drawbar bridges the front gap and reaches 0.2 past the body's front end.
        float deck = len - 0.3f;
        var root = new TNode($"TruckBody{_row.Type}")
            .With("SplineFollower", ("Follow", true))
            .With("TruckBody", ("Waggon", V.Ref("")), ("Size", len))
            .With("AnimationPlayer", ("States", TruckAnimations.States("Go/Body", 0.6f)))
            .With("RigidBody", ("IsKinematic", true));

        var go = new TNode("Go");
        var body = go.Child("Body");
        float thick = _row.BodyStyle == "Frame" ? 0.34f : 0.2f;
        // Centred half its thickness below the bed, so the deck's top stays at BedTop for every
        // style and the load rests at the same height.
        body.BoxPart("Deck", new Vector3(0, bed - (thick * 0.5f), 0), new Vector3(w, thick, deck), _row.BodyStyle == "Flatbed" ? "#8A6A48" : _row.BodyColor);
        body.BoxPart("Beams", new Vector3(0, bed - thick - 0.15f, 0), new Vector3(w * 0.6f, 0.3f, deck - 0.4f), Chassis);
        body.BoxPart("Drawbar", new Vector3(0, r + 0.1f, (deck * 0.5f) + 0.1f), new Vector3(0.16f, 0.12f, 0.5f), Chassis);
        float wall = Sides(body, deck, w, bed);
        BodyTop = bed + wall;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            body.BoxPart(side < 0 ? "TailLeft" : "TailRight", new Vector3(side * ((w * 0.5f) - 0.2f), bed - 0.25f, (-deck * 0.5f) - 0.03f), new Vector3(0.28f, 0.14f, 0.06f), Rear);
        }

        go.Add(Wheels(BodyAxles(deck, r), w, r));
        root.Add(go);

        // What holds the load: the bed is the root's collider; invisible walls close a hold of the same
        // size on every body around every load, up to the Ceiling, so that in a fast bend the load leans
        // on them instead of rolling about or tipping over the side.
        root.BoxCollider(new Vector3(w, 0.3f, deck), new Vector3(0, bed - 0.15f, 0));
        var walls = root.Child("Walls");
        // This equals the stack height plus the clearance, so the walls run from the bed right up
        // to the underside of the Ceiling. A stack of 1.2 with a clearance of 0.5 gives walls 1.7
        // high.
        float height = LoadTop + _layout.CeilingClearance - bed, mid = bed + (height * 0.5f);
        // The walls are 0.1 thick, so the extra 0.05 puts their inner faces exactly on the hold's
        // edges. The side walls are 0.2 longer than the hold to cover the ends of the front and
        // back walls and close the corners.
        float x = (_layout.HoldWidth * 0.5f) + 0.05f, z = (_layout.HoldLength * 0.5f) + 0.05f;
        walls.Add(new TNode("Left").BoxCollider(new Vector3(0.1f, height, _layout.HoldLength + 0.2f), new Vector3(-x, mid, 0)));
        walls.Add(new TNode("Right").BoxCollider(new Vector3(0.1f, height, _layout.HoldLength + 0.2f), new Vector3(x, mid, 0)));
        walls.Add(new TNode("Front").BoxCollider(new Vector3(_layout.HoldWidth, height, 0.1f), new Vector3(0, mid, z)));
        walls.Add(new TNode("Back").BoxCollider(new Vector3(_layout.HoldWidth, height, 0.1f), new Vector3(0, mid, -z)));

        // Items thrown up past the clearance touch this and are lost.
        float bottom = LoadTop + _layout.CeilingClearance;
        // Half of the 0.6 thickness is added to the height, so the underside lies at the
        // clearance, where the walls end. It also reaches 0.3 past the truck on each side.
        root.Add(new TNode("Ceiling").BoxCollider(new Vector3(w + 0.6f, 0.6f, deck), new Vector3(0, bottom + 0.3f, 0), trigger: true));
        return root;
    }

    /// <summary>The cab in its style; returns its front, its back and its highest point.</summary>
    private (float Front, float Back, float Top) Cab(TNode body, float len, float w, float frame)
    {
        float front = len * 0.5f;
        string paint = _row.CabColor, trim = _row.TrimColor;
        // Any style name not listed falls through to the sleeper cab.
        switch (_row.Cab)
        {
            case "Compact":
            {
                float depth = 1.8f, bottom = frame + 0.15f, height = 1.35f;
                float back = front - depth;
                CabBox(body, front, depth, bottom, height, w, paint);
                body.BoxPart("Roof", new Vector3(0, bottom + height + 0.07f, front - (depth * 0.5f) - 0.1f), new Vector3(w - 0.3f, 0.14f, depth - 0.4f), paint);
                body.BoxPart("Grille", new Vector3(0, bottom + 0.3f, front + 0.01f), new Vector3(w * 0.55f, 0.35f, 0.04f), trim);
                return (front, back, bottom + height + 0.14f);
            }

            case "Cabover":
            {
                float depth = 2f, bottom = frame + 0.2f, height = 1.65f;
                CabBox(body, front, depth, bottom, height, w, paint);
                // The visor's top is level with the cab roof, so it adds nothing to the returned
                // height.
                body.BoxPart("Visor", new Vector3(0, bottom + height - 0.05f, front + 0.08f), new Vector3(w - 0.1f, 0.1f, 0.2f), trim);
                body.BoxPart("Grille", new Vector3(0, bottom + 0.35f, front + 0.01f), new Vector3(w * 0.7f, 0.45f, 0.04f), trim);
                body.BoxPart("Step", new Vector3(0, bottom - 0.05f, front - 0.3f), new Vector3(w + 0.06f, 0.08f, 0.5f), "#4A4A4E");
                return (front, front - depth, bottom + height);
            }

            case "Bonnet":
            {
                float bonnet = 1.35f, depth = 1.7f, bottom = frame + 0.15f, height = 1.6f;
                float cabFront = front - bonnet;
                body.BoxPart("Bonnet", new Vector3(0, bottom + 0.45f, front - (bonnet * 0.5f)), new Vector3(w * 0.8f, 0.9f, bonnet), paint);
                body.BoxPart("Grille", new Vector3(0, bottom + 0.45f, front + 0.01f), new Vector3(w * 0.62f, 0.8f, 0.05f), trim);
                foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    body.BoxPart(side < 0 ? "WingLeft" : "WingRight", new Vector3(side * ((w * 0.5f) - 0.12f), bottom + 0.05f, front - 0.55f), new Vector3(0.3f, 0.25f, 1.1f), paint);
                }

                CabBox(body, cabFront, depth, bottom, height, w, paint);
                // The front returned is the nose, not cabFront. The back lies 3.05 behind it: 1.35
                // of bonnet plus 1.7 of cab.
                return (front, cabFront - depth, bottom + height);
            }

            default:
            {
                // Sleeper: a tall cab with a roof deflector, as high as the obstacles allow.
                float depth = 2.5f, bottom = frame + 0.2f, height = 1.55f;
                CabBox(body, front, depth, bottom, height, w, paint);
                float roofTop = _layout.MaxPartHeight - 0.05f;
                // The deflector fills whatever is left between the cab roof and the height limit,
                // so larger wheels make it thinner. With a wheel radius of 0.5 and a limit of 3.2,
                // the cab ends at 2.45 and the deflector is 0.7 high.
                float deflector = roofTop - (bottom + height);
                body.BoxPart("Deflector", new Vector3(0, bottom + height + (deflector * 0.5f), front - (depth * 0.55f)), new Vector3(w - 0.2f, deflector, depth * 0.7f), paint, new Vector3(-6, 0, 0));
                body.BoxPart("Grille", new Vector3(0, bottom + 0.4f, front + 0.01f), new Vector3(w * 0.7f, 0.55f, 0.04f), trim);
                body.BoxPart("Stripe", new Vector3(0, bottom + 0.85f, front - (depth * 0.5f)), new Vector3(w + 0.02f, 0.12f, depth - 0.1f), trim);
                return (front, front - depth, roofTop + 0.03f);
            }
        }
    }

    /// <summary>
    /// Here front is the front of the cab box itself. The glass is centred 0.01 outside the paint
    /// and so stands 0.03 proud of it, which keeps the faces from coinciding. The mirrors reach
    /// 0.19 past the truck's width on each side.
    /// </summary>
    private static void CabBox(TNode body, float front, float depth, float bottom, float height, float w, string paint)
    {
        float z = front - (depth * 0.5f);
        body.BoxPart("Cab", new Vector3(0, bottom + (height * 0.5f), z), new Vector3(w, height, depth), paint);
        body.BoxPart("Windscreen", new Vector3(0, bottom + (height * 0.7f), front + 0.01f), new Vector3(w - 0.25f, height * 0.38f, 0.04f), Glass);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            body.BoxPart(side < 0 ? "WindowLeft" : "WindowRight", new Vector3(side * ((w * 0.5f) + 0.01f), bottom + (height * 0.7f), front - (depth * 0.3f)), new Vector3(0.04f, height * 0.34f, depth * 0.4f), Glass);
            body.BoxPart(side < 0 ? "MirrorLeft" : "MirrorRight", new Vector3(side * ((w * 0.5f) + 0.16f), bottom + (height * 0.62f), front - 0.1f), new Vector3(0.06f, 0.3f, 0.1f), "#1E1E1E");
        }
    }

    /// <summary>Side boards, walls or stakes in the body's style; returns their height above the bed.</summary>
    private float Sides(TNode body, float deck, float w, float bed)
    {
        string paint = _row.BodyColor;
        // With a stack of 1.2, Sides gives 1.05, leaving the load visible above the boards, and
        // Stakes gives 1.2. Other styles get a low edge of 0.4 whatever the load.
        float wall = _row.BodyStyle switch
        {
            "Sides" => MathF.Min(1.25f, _stackHeight - 0.15f),
            "Stakes" => MathF.Min(1.3f, _stackHeight),
            _ => 0.4f,
        };
        // For Stakes, wall is the height of the posts only; the boards between them stay low.
        float board = _row.BodyStyle == "Stakes" ? 0.35f : wall;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            body.BoxPart(side < 0 ? "SideLeft" : "SideRight", new Vector3(side * ((w * 0.5f) - 0.04f), bed + (board * 0.5f), 0), new Vector3(0.08f, board, deck), paint);
        }

        body.BoxPart("Tailgate", new Vector3(0, bed + (board * 0.5f), (-deck * 0.5f) + 0.04f), new Vector3(w, board, 0.08f), paint);
        // The headboard rises 0.1 above the load unless that would bring it closer than 0.05 to
        // the height limit.
        float head = MathF.Min(_layout.MaxPartHeight - bed - 0.05f, _stackHeight + 0.1f);
        body.BoxPart("Headboard", new Vector3(0, bed + (head * 0.5f), (deck * 0.5f) - 0.05f), new Vector3(w, head, 0.1f), _row.BodyStyle == "Frame" ? Chassis : paint);
        if (_row.BodyStyle == "Stakes")
        {
            // Counts the gaps, so each side gets one stake more. A deck of 6 gives 5 gaps of 1.16
            // and 6 stakes, from z -2.9 to 2.9. The deck must be longer than 0.6, or the count
            // rounds to 0 and the spacing below divides by it.
            int stakes = (int)MathF.Round(deck / 1.2f);
            for (int i = 0; i <= stakes; i++)
            {
                float z = (-deck * 0.5f) + 0.1f + (i * (deck - 0.2f) / stakes);
                foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    body.BoxPart($"Stake{(side < 0 ? "L" : "R")}{i}", new Vector3(side * ((w * 0.5f) - 0.05f), bed + (wall * 0.5f), z), new Vector3(0.1f, wall, 0.1f), "#5A4030");
                }
            }
        }

        if (_row.BodyStyle == "Frame")
        {
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                body.BoxPart(side < 0 ? "RailLeft" : "RailRight", new Vector3(side * ((w * 0.5f) + 0.05f), bed - 0.2f, 0), new Vector3(0.12f, 0.26f, deck), Chassis);
            }
        }

        // The headboard counts too, because the caller turns this into BodyTop.
        return MathF.Max(wall, head);
    }

    /// <summary>
    /// Gives the Z of each axle from front to rear. With a length of 6, a radius of 0.5 and the
    /// front at 3, two axles stand at 2.15 and -2.15; a third goes between them at -1.01, leaving
    /// 0.14 between the tyres.
    /// </summary>
    private List<float> HeadAxles(float len, float r, float cabFront)
    {
        var axles = new List<float> { cabFront - 0.85f, (-len * 0.5f) + r + 0.35f };
        if (_row.HeadAxles == 3)
        {
            // A second driven axle just ahead of the rear one.
            axles.Insert(1, axles[1] + (2f * r) + 0.14f);
        }

        return axles;
    }

    /// <summary>
    /// Gives one front axle plus the row's BodyAxles at the rear, so a row value of 2 makes three.
    /// The rear ones are listed from the back forwards: a deck of 7.7 with a radius of 0.5 gives
    /// 2.95, -3.05 and -1.91.
    /// </summary>
    private List<float> BodyAxles(float deck, float r)
    {
        var axles = new List<float> { (deck * 0.5f) - r - 0.4f };
        for (int i = 0; i < _row.BodyAxles; i++)
        {
            axles.Add((-deck * 0.5f) + r + 0.3f + (i * ((2f * r) + 0.14f)));
        }

        return axles;
    }

    /// <summary>
    /// Both sides use the same axle list, so WheelN on the left and on the right share an axle, and
    /// the list's order decides the numbers.
    /// </summary>
    private TNode Wheels(List<float> axles, float w, float r)
    {
        var wheels = new TNode("Wheels");
        float width = r > 0.55f ? 0.42f : 0.34f;
        foreach (var (name, side) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var set = wheels.Child(name);
            for (int i = 0; i < axles.Count; i++)
            {
                // A height of r rests the tyre on the road. The X offset puts its outer face 0.02
                // outside the truck's width, whichever tyre width was chosen.
                set.Add(new TNode($"Wheel{i}").At(side * ((w * 0.5f) - (width * 0.5f) + 0.02f), r, axles[i]).Wheel(r, width, Tyre, "#C8C8CC"));
            }
        }

        return wheels;
    }
}
