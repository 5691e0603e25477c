namespace SDKs;

// Descriptions of the native SDKs a build carries. The build tooling reads and writes them;
// the game itself never does at run time.

[Serializable]
public class BaseSDKConfig
{
    public string name = "";
    public string appId = "";
    public string appKey = "";
    public bool enable;
    public bool isGooglePlugin;
    public string className = "";
    public string version = "";
    public string dependency = "";
}

[Serializable]
public class AdInfo
{
    public string type = "";
    public string id = "";
}

[Serializable]
public class AdConfig : BaseSDKConfig
{
    public List<AdInfo> adInfos = new();
}

[Serializable]
public class StatisticConfig : BaseSDKConfig
{
}

[Serializable]
public class PayConfig : BaseSDKConfig
{
}

[Serializable]
public class SDKSetting
{
    public const string EngineName = "HaulRoad.Engine";

    public string engine = EngineName;
    public bool isAutoLogin;
    public List<AdConfig> adConfigs = new();
    public List<StatisticConfig> statisticConfigs = new();
    public List<PayConfig> payConfigs = new();
}
