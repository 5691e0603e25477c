namespace HaulRoad.UI;

/// <summary>A full-screen layer; the manager keeps exactly one current.</summary>
public abstract class BaseLayer : BaseScreen
{
}
