using HaulRoad.Engine.Scene;
using HaulRoad.Game.Tests.Resources;

namespace HaulRoad.Game.Tests.UI;

/// <summary>A fresh game over a throw-away content folder holding the shell templates a test asks for.</summary>
internal sealed class UIManagerTestContent : IDisposable
{
    /// <summary>A bare stretched node: the manager attaches the shell class itself.</summary>
    public const string BareShell = """{ "components": [ { "type": "RectTransform", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] } } ] }""";

    public UIManagerTestContent(params Type[] shells)
    {
        Content = new TempContent();
        foreach (var shell in shells)
        {
            WriteShell(shell);
        }
    }

    public TempContent Content { get; }

    public UIManager Manager => UIManager.Instance;

    public UIManagerTestContent WriteShell(Type shell, string json = BareShell)
    {
        Content.Write(UIManager.ShellTemplatePath(shell) + ".json", json);
        return this;
    }

    public UIManagerTestContent WriteTemplate(string path, string json)
    {
        Content.Write(path + ".json", json);
        return this;
    }

    public void Step(int frames = 1) => Content.Host.StepFrames(frames);

    public void Dispose() => Content.Dispose();
}

/// <summary>A layer that records its show and hide calls and has a view of its own.</summary>
public sealed class ProbeLayer : BaseLayer
{
    public const string ViewTemplate = "Prefabs/UIs/Layers/Probe/ProbeView";

    public List<string> Calls { get; } = new();

    public override string? ViewName => nameof(ProbeView);

    public override string? ViewPath => ViewTemplate;

    protected override Type? ViewType => typeof(ProbeView);

    public override void OnShow(object? obj)
    {
        Calls.Add("show " + obj);
        base.OnShow(obj);
    }

    public override void OnHide(CallBack? callBack)
    {
        Calls.Add("hide");
        base.OnHide(callBack);
    }
}

public sealed class ProbeView : BaseView
{
    public List<string> Calls { get; } = new();

    public Node? Bg { get; private set; }

    public override void Init()
    {
        Calls.Add("init");
        Bg = BindNode("Bg");
    }

    public override void Show(object? param)
    {
        Calls.Add("show " + param);
        base.Show(param);
    }

    public override void Hide()
    {
        Calls.Add("hide");
        base.Hide();
    }
}

/// <summary>A dialog whose show fails, as a broken view would.</summary>
public sealed class ThrowingDlg : BaseDlg
{
    public override void OnShow(object? obj)
    {
        base.OnShow(obj);
        throw new InvalidOperationException("view broke");
    }
}
