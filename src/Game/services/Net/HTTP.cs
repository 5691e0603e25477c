using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using HaulRoad.Engine;
using HaulRoad.Engine.Content;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Net;

/// <summary>
/// The client of the game's statistics service. Every message goes out as a remote call
/// {"rpc": number, "msgs": record} in one POST; the payload of the answer comes back to the caller.
/// Once per start it reports that a device began playing; that upload is fire-and-forget.
/// </summary>
public sealed class HTTP : MonoSingleton<HTTP>
{
    public const string ServicePath = "/api/Statical/index";
    public const string AddressKey = "serverAddress";
    public const string GameNumberKey = "gameNumber";
    public const string DeviceIdKey = "statisticsDeviceId";

    private static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Where every message is posted.</summary>
    public string url = "";

    /// <summary>Request time-out in seconds.</summary>
    public int timeOut = 5;

    /// <summary>The level reported as the starting one.</summary>
    public string level = "1";

    /// <summary>The game's number on the statistics server.</summary>
    public int gameId;

    /// <summary>The same fixed text on every device; it names the game's account on the server, not the device.</summary>
    public string deviceId = "";

    private bool _sentOnce;

    /// <summary>Messages posted and not yet finished.</summary>
    public int Pending { get; private set; }

    /// <summary>Reads the address, game number and fixed device text from the settings file.</summary>
    public void ReadSettings(SettingsFile settings)
    {
        url = ServiceUrl(settings.Get(AddressKey));
        if (!settings.Has(GameNumberKey))
        {
            Log.Error($"统计上传：设置文件缺少 \"{GameNumberKey}\"");
        }

        gameId = settings.GetInt(GameNumberKey);
        deviceId = settings.Get(DeviceIdKey);
        if (!IsDeviceText(deviceId))
        {
            Log.Error($"统计上传：\"{DeviceIdKey}\" 应为 15 位大写字母或数字，实为 \"{deviceId}\"");
        }
    }

    /// <summary>The service endpoint on a server: the address as given when it names a path, else the service path on it.</summary>
    public static string ServiceUrl(string address)
    {
        address = address.Trim();
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            return address;
        }

        return uri.AbsolutePath is "" or "/" ? address.TrimEnd('/') + ServicePath : address;
    }

    public static bool IsDeviceText(string text) =>
        text.Length == 15 && text.All(c => c is >= 'A' and <= 'Z' or >= '0' and <= '9');

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC, rounded half away from zero, as decimal text.</summary>
    public static string TimeStamp(DateTime now)
    {
        // Through UTC: subtracting two local times would be an hour off across a daylight-saving change.
        var utc = now.Kind == DateTimeKind.Utc ? now : now.ToUniversalTime();
        decimal ms = (utc - DateTime.UnixEpoch).Ticks / (decimal)TimeSpan.TicksPerMillisecond;
        return Math.Round(ms, MidpointRounding.AwayFromZero).ToString("0", CultureInfo.InvariantCulture);
    }

    /// <summary>The compact body of a call: "rpc" then "msgs", the record's fields in declaration order.</summary>
    public static string Body(RPC rpc, RequestData requestData)
    {
        var msgs = JsonSerializer.SerializeToNode(requestData, requestData.GetType(), Json);
        var root = new JsonObject { ["rpc"] = (int)rpc, ["msgs"] = msgs };
        return root.ToJsonString(Json);
    }

    public void MyStatisticsLevel()
    {
        var now = Host.WallClock.Now;
        UIManager.Instance.timeStamp = TimeStamp(now);
        var request = new LevelRequest
        {
            gameId = gameId,
            deviceId = deviceId,
            startLevel = level,
            finishLevel = "-1",
            failLevel = "-1",
            timeStamp = TimeStamp(now),
            deviceType = "android",
        };

        // The answer carries nothing the game uses; a failed upload is logged and lost.
        Send<LevelResponse>(RPC.RPCLevel, request, response => _ = response.error);
    }

    /// <summary>Wraps and posts a message; <paramref name="callBack"/> gets the answer's payload or the transport error.</summary>
    public void Send<T>(RPC rpc, RequestData requestData, Action<T>? callBack)
        where T : ResponseData, new()
    {
        StartCoroutine(Post(Body(rpc, requestData), callBack));
    }

    protected override void Awake()
    {
        base.Awake();
        ReadSettings(SettingsFile.Load(Host.ContentDirectory));
    }

    protected override void Start()
    {
        if (!_sentOnce)
        {
            _sentOnce = true;
            MyStatisticsLevel();
        }
    }

    private IEnumerator Post<T>(string json, Action<T>? callBack)
        where T : ResponseData, new()
    {
        Log.Info("发送..." + json);
        if (!SystemHttpClient.IsAllowed(url, out var refused))
        {
            Log.Error("统计上传：" + refused);
            Call(callBack, new T { error = refused });
            yield break;
        }

        var client = Host.Http;
        var request = client.Post(url, Encoding.UTF8.GetBytes(json), "application/json", TimeSpan.FromSeconds(timeOut));
        Pending++;
        yield return request;
        Pending--;

        // A failed post is dropped, with one line that says why.
        if (request.Error != null)
        {
            Log.Warning("统计上传失败：" + request.Error);
            Call(callBack, new T { error = request.Error });
        }
        else if (request.StatusCode != 200)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "统计上传失败：HTTP {0} {1}", request.StatusCode, LogText.Short(request.Text)));
        }
        else if (callBack != null)
        {
            Log.Info("接收..." + LogText.Short(request.Text));
            if (TryReadMsgs(request.Text, out T? response))
            {
                Call(callBack, response!);
            }
        }
    }

    private static bool TryReadMsgs<T>(string text, out T? response)
        where T : ResponseData
    {
        response = null;
        try
        {
            if (JsonNode.Parse(text) is not JsonObject root)
            {
                Log.Error("统计上传：回复不是 JSON 对象：" + LogText.Short(text));
                return false;
            }

            if (!root.TryGetPropertyValue("msgs", out var msgs) || msgs == null)
            {
                Log.Warning("统计上传：回复没有 \"msgs\"：" + LogText.Short(text));
                return false;
            }

            response = msgs.Deserialize<T>(Json);
            return response != null;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            Log.Error("统计上传：回复无法读取：" + LogText.Short(ex.Message));
            return false;
        }
    }

    private static void Call<T>(Action<T>? callBack, T response)
    {
        if (callBack == null)
        {
            return;
        }

        try
        {
            callBack(response);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "统计上传回调");
        }
    }
}
