namespace HaulRoad.Net;

/// <summary>Call numbers of the statistics service, as sent on the wire.</summary>
public enum RPC
{
    RPCLevel = 1001,
    RPCLogin = 1002,
    RPCUpScore = 1003,
    RPCRanking = 1004,
}
