namespace HaulRoad;

/// <summary>The application root: the save record reaches the disk when the game loses focus or quits.</summary>
public sealed class App : MonoSingleton<App>
{
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            AppData.Instance.SaveData();
        }
    }

    protected override void OnApplicationQuit() => AppData.Instance.SaveData();
}
