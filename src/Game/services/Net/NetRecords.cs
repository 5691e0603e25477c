namespace HaulRoad.Net;

// Web records: every public field is a JSON member under its own name, in declaration order.

public class RequestData
{
}

public class ResponseData
{
    /// <summary>The transport's error text when the request failed; null otherwise.</summary>
    public string? error;
}

public sealed class LevelRequest : RequestData
{
    public int gameId;
    public string deviceType = "ios";
    public string deviceId = "";
    public string startLevel = "-1";
    public string finishLevel = "-1";
    public string failLevel = "-1";
    public string timeStamp = "-1";
}

public sealed class LevelResponse : ResponseData
{
    public string? deviceID;
}

public sealed class LoginRequest : RequestData
{
    public string id = "";
    public string avatarUrl = "";
    public string nickName = "";
}

public sealed class LoginResponse : ResponseData
{
    public string? id;
}

public sealed class RankRequest : RequestData
{
    public string id = "";
}

public sealed class RankResponse : ResponseData
{
    public List<RankInfo> rankInfos = new();
    public int selfRankIndex;
}

public sealed class RankInfo
{
    public int rankIndex;
    public string id = "";
    public string nickName = "";
    public string avatarUrl = "";
    public string score = "";
}
