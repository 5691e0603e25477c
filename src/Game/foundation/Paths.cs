namespace HaulRoad.Foundation;

/// <summary>Paths of packaged resources; "{0}" takes an enumeration member's name.</summary>
public static class Paths
{
    public const string Prefabs_Folder = "Prefabs/";
    public const string Levels_Folder = "Prefabs/Levels/";
    public const string Scene_Folder = "Prefabs/Scene/";
    public const string Ribbon = "Prefabs/Scene/Ribbon";
    public const string SplashWater = "Prefabs/Scene/SplashWater";
    public const string DropSmoke = "Prefabs/Scene/DropSmoke";
    public const string TruckUpLight = "Prefabs/Scene/TruckUpLight";
    public const string Trucks_Head_Folder = "Prefabs/Trucks/Head/";
    public const string Trucks_Body_Folder = "Prefabs/Trucks/Body/";
    /// <summary>
    /// The "s" after the placeholder is literal: string.Format with a member named Box gives
    /// "Prefabs/Trucks/Cargos/Boxs", so the content must use that exact spelling.
    /// </summary>
    public const string Cargos = "Prefabs/Trucks/Cargos/{0}s";

    public const string UI_Layers_Folder = "Prefabs/UIs/Layers/";
    public const string UI_Main_Folder = "Prefabs/UIs/Layers/Main/";
    public const string UI_MainView = "Prefabs/UIs/Layers/Main/MainView";
    public const string UI_Main_TruckChooseGrid = "Prefabs/UIs/Layers/Main/TruckChooseGrid";
    public const string UI_Game_Folder = "Prefabs/UIs/Layers/Game/";
    public const string UI_GameView = "Prefabs/UIs/Layers/Game/GameView";
    public const string UI_Dlgs_Folder = "Prefabs/UIs/Dlgs/";
    public const string UI_ResultView = "Prefabs/UIs/Dlgs/Result/ResultView";
    public const string UI_UnlockView = "Prefabs/UIs/Dlgs/Unlock/UnlockView";
    public const string UI_SetView = "Prefabs/UIs/Dlgs/Set/SetView";
    public const string UI_GetView = "Prefabs/UIs/Dlgs/Get/GetView";
    public const string UI_OfflineView = "Prefabs/UIs/Dlgs/Offline/OfflineView";
    public const string UI_GuideView = "Prefabs/UIs/Dlgs/Guide/GuideView";
    public const string UI_FadeView = "Prefabs/UIs/Dlgs/Fade/FadeView";
    public const string UI_Other_Folder = "Prefabs/UIs/Other/";
    public const string UI_Coin = "Prefabs/UIs/Other/Coin";

    public const string Sprite_Folder = "Sprites/";
    /// <summary>
    /// Loaded as a SpriteAsset, this tries "Sprites/coin.png", then ".jpg", then ".jpeg", and the
    /// first file that exists wins.
    /// </summary>
    public const string Sprite_Coin = "Sprites/coin";
    public const string Sprite_Up = "Sprites/up";
    public const string Sprite_Truck = "Sprites/Truck/{0}";
    /// <summary>
    /// Format it before loading; no suffix follows the name here, so Box gives "Sprites/Cargo/Box".
    /// </summary>
    public const string Sprite_Cargo = "Sprites/Cargo/{0}";

    public const string Material_Folder = "Materials/";
    public const string Material_Skybox_Folder = "Materials/Skybox/";
    /// <summary>
    /// Loaded as a MaterialAsset, this resolves only to "Sunny1_Green.json" in that folder, since
    /// ".json" is the single ending tried.
    /// </summary>
    public const string Mat_Sunny1_Green = "Materials/Skybox/Sunny1_Green";
    public const string Mat_Sunny1_Yellow = "Materials/Skybox/Sunny1_Yellow";
    public const string Mat_Sunny1_Red = "Materials/Skybox/Sunny1_Red";
    public const string Mat_Sunny1_Overcast = "Materials/Skybox/Sunny1_Overcast";

    /// <summary>The packaged data folder: bundle files and their manifest.</summary>
    public const string StreamingAssets_Folder = "StreamingAssets/";

    /// <summary>Folder whose screen templates are packed into bundles.</summary>
    public const string UI_Folder = "Prefabs/UIs/";
}
