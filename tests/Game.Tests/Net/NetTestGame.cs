using HaulRoad.Engine;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Game.Tests.Net;

/// <summary>A fresh host with the real web client and a settings file pointing at the given address.</summary>
internal sealed class NetTestGame : IDisposable
{
    public const string DeviceText = "HR7Q2M9X4K8D3N5";
    public static readonly DateTime Now = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);

    private readonly string _content;

    public NetTestGame(string address)
    {
        _content = Directory.CreateTempSubdirectory("haulroad-net-").FullName;
        File.WriteAllText(
            Path.Combine(_content, "settings.json"),
            $"{{ \"serverAddress\": \"{address}\", \"gameNumber\": 10427, \"statisticsDeviceId\": \"{DeviceText}\" }}");
        Host = GameBoot.NewGame(new HostOptions
        {
            ContentDirectory = _content,
            WallClock = new ManualWallClock(Now),
            Http = new SystemHttpClient(),
        });
    }

    public GameHost Host { get; }

    /// <summary>Steps frames until the condition holds, for at most a few seconds of real time.</summary>
    public void StepUntil(Func<bool> done)
    {
        var limit = DateTime.UtcNow.AddSeconds(10);
        while (!done() && DateTime.UtcNow < limit)
        {
            Host.Step(1f / 60f);
            Thread.Sleep(2);
        }

        Host.Step(1f / 60f);
    }

    public void Dispose()
    {
        GameBoot.Detach();
        Directory.Delete(_content, recursive: true);
    }
}
