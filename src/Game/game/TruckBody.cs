using System.Collections;
using Enums;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.Splines;

namespace HaulRoad.Game;

/// <summary>
/// A trailer body. Its load of cargo (building, losing and unloading it) is in the other half
/// of this class, next to the cargo code.
/// </summary>
public sealed partial class TruckBody : TruckPart
{
    /// <summary>The trigger over the load; shown only while the body drives with its cargo.</summary>
    private Node? _ceiling;

    public Node? Ceiling => _ceiling;

    public void Init(TruckType type)
    {
        InitInTruckPart();
        Type = type;
        _ceiling = Node.Find("Ceiling");
        _animator = Node.GetComponent<AnimationPlayer>();
    }

    public override void MyReset(RoadSpline? spline)
    {
        base.MyReset(spline);
        _ceiling?.SetActive(false);

        // Every run starts with a full load, even on a truck that is kept.
        StartCoroutine(LoadCargosOnRoad(AppData.Instance.truckInfo.cargoType));
        AniSpeed = 0f;
    }

    private IEnumerator LoadCargosOnRoad(CargoType cargoType)
    {
        while (IsDropping)
        {
            yield return null;
        }

        yield return LoadCargos(cargoType);
    }
}
