using System.Collections;
using Enums;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Routines;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Game;

// The body's cargo: loading it at every level set-up, unloading it at the platform.
public sealed partial class TruckBody
{
    public const string CargoPathPrefix = "Prefabs/Trucks/Cargos/";

    /// <summary>The load on this body; null while it is being built or when its template failed.</summary>
    private Cargos? _cargos;

    // Bumped by every load, so a load still waiting gives way to a newer one.
    private int _loadCount;

    public Cargos? Cargos => _cargos;

    /// <summary>"Prefabs/Trucks/Cargos/Cartons" for <see cref="CargoType.Carton"/>.</summary>
    public static string CargoPath(CargoType cargoType) => CargoPathPrefix + cargoType + "s";

    /// <summary>Builds a fresh load of <paramref name="cargoType"/>; start it as a routine of this body.</summary>
    public IEnumerator LoadCargos(CargoType cargoType)
    {
        int load = ++_loadCount;
        if (_cargos != null)
        {
            if (!_cargos.Node.IsDestroyed)
            {
                _cargos.Node.Destroy();
            }

            _cargos = null;
        }

        yield return new WaitForSeconds(0.1f);
        if (load != _loadCount || IsDestroyed)
        {
            yield break;
        }

        var path = CargoPath(cargoType);
        var root = LoadMgr.Instance.LoadPrefab(path, Node);
        if (root == null)
        {
            Log.Error("货物加载失败：" + path);
            yield break;
        }

        _cargos = root.AddComponent<Cargos>();
        _cargos.Init(cargoType);
        CargoCeiling()?.SetActive(true);
    }

    /// <summary>Share of this body's load still on board (0 without a load).</summary>
    public float GetRemainCargosRate() => _cargos != null && !_cargos.IsDestroyed ? _cargos.GetRemainCargoRate() : 0f;

    /// <summary>The truck has stopped at the platform: the items fly off one by one, and the win follows.</summary>
    public void UnloadCargos(Node? platform)
    {
        CargoCeiling()?.SetActive(false);
        if (_cargos != null && !_cargos.IsDestroyed)
        {
            _cargos.UnloadCargos(platform);
        }
        else
        {
            // No load to deliver (its template failed): the drive is won all the same.
            GameMgr.Instance.ResultWin();
        }
    }

    private Node? CargoCeiling() => Node.FindChild(Cargo.CeilingName);
}
