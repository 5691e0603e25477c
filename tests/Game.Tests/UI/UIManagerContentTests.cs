/*
 * Checks the real content folder: that the listed shell templates carry their own shell component,
 * and that the packed bundles lead to the same templates by class name. The theory loads a
 * template directly, then runs the resource loader and compares paths. StartOnRepositoryContent
 * must come first, because it creates the game the singletons work on.
 */
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Game.Tests.UI;

/// <summary>The game's own shell templates and the bundles packed from them.</summary>
[Collection("Game")]
public sealed class UIManagerContentTests
{
    public static readonly TheoryData<Type> Shells = new()
    {
        typeof(SplashLayer), typeof(MainLayer), typeof(GameLayer),
        typeof(ResultDlg), typeof(UnlockDlg), typeof(GetDlg), typeof(OfflineDlg),
        typeof(SetDlg), typeof(NoticeDlg), typeof(ExitDlg), typeof(FadeDlg),
    };

    [Theory]
    [MemberData(nameof(Shells))]
    public void EveryShellTemplateCarriesItsShellAndIsListedInThePackedBundles(Type shell)
    {
        StartOnRepositoryContent();
        using var log = Log.Capture();

        var node = LoadMgr.Instance.LoadPrefab(UIManager.ShellTemplatePath(shell), null);

        Assert.Single(node!.Components, c => c.GetType() == shell);
        ResourceManager.Instance.LoadResource();
        // Loading advances with the host's frames; 20 must be enough for it to reach 1.
        SingletonRegistry.Host.StepFrames(20);
        Assert.Equal(1f, ResourceManager.Instance.loadPercent);
        Assert.Equal(UIManager.ShellTemplatePath(shell), ResourceManager.Instance.GetResource<TemplateAsset>(shell.Name)?.Path);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ShellsOfTheGameSitInTheirScreensFolders()
    {
        Assert.Equal("Prefabs/UIs/Layers/Main/MainLayer", UIManager.ShellTemplatePath(typeof(MainLayer)));
        Assert.Equal("Prefabs/UIs/Dlgs/Result/ResultDlg", UIManager.ShellTemplatePath(typeof(ResultDlg)));
    }

    private static void StartOnRepositoryContent()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test binaries to the folder holding the solution file. If none is found,
        // dir ends as null and the line that builds the content path throws.
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "HaulRoad.slnx")))
        {
            dir = dir.Parent;
        }

        _ = GameBoot.NewGame(new HostOptions { ContentDirectory = Path.Combine(dir!.FullName, "content") });
    }
}
