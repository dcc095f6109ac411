using System.Numerics;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Game.Shell;

/// <summary>
/// The choices carried from one stage scene to the next. A plain object outside the scene tree,
/// made on first use and never saved or reset as a whole; each stage clears its own fields.
/// Many fields are part of the record without being used by any stage.
/// </summary>
#pragma warning disable CA2211, IDE1006 // field names are the game state's own
public class GameManager
{
    private static GameManager? instance;

    public static GameManager Instance => instance ??= new GameManager();

    public bool zoom1, zoom2, zoom3;
    public bool select1, select2, select3, select4, select5;
    public bool makhi1, makhi2, makhi3;
    public bool tati0, tati1, tati2, tati3;
    public bool jala1, jala2, jala3, jala4;
    public int burgers;
    public bool dessert1 = true, dessert2 = true, dessert3 = true, dessert4 = true, dessert5 = true,
        dessert6 = true, dessert7 = true, dessert8 = true, dessert9 = true;
    public int stacks;
    public bool hair1, hair2, hair3, hair4, hair5, hair6;
    public bool eye1, eye2, eye3, eye4, eye5;
    public bool chks;
    public bool b_FirstTimeGame, b_IsFirstTime, b_ratingDialogShown;
    public bool b_OneDirtDone, b_TwoDirtDone, b_ThreeDirtDone, b_FourDirtDone, b_FiveDirtDone, b_SixDirtDone, b_DirstCompleted;
    public bool b_SecondTyreDone, b_ThirdTyreDone, b_FirstTyreDone, b_AllTyreDone;
    public bool b_SoapFirstPos, b_SoapCompleted, b_SoapUpdateStopper;
    public bool b_WaterShowerDone, b_WaterShowerFirst, b_WaterCompleted;
    public bool b_TowelDone, b_TowelCompleted, b_ShinerDone, b_ShinerCompleted;
    public bool b_CrackFirstDone, b_CrackSecondDone, b_AllCrackDone;
    public bool b_ExitDialogEnable, b_BtnEnabled;
    public Vector3 v_LastPosition, v_CurrentPosition;
    public int i_TruckNo = 1;
    public int i_TruckColorNo = 3;
    public int i_SelectedCar = 1;
    public int i_SelectedColor = 1;
    public int i_SelectedSticker, i_SelectedAddon, i_SelectedLight;
    public int i_SelectedTyre = 1;
    public int i_SelectedSmiley, i_SelectedBg;
    public float f_StickerX, f_StickerY, f_SmileyX, f_SmileyY, f_AddonX, f_AddonY;
    public float f_SoapDummyValue, f_ShowerDummyValue;
    public string s_DialogObjectName = "";
    public bool isCarrotEnabled;
    public SceneObject? HandObject;
    public bool empty_bowl1, empty_bowl2;

    /// <summary>The customer picked on the selection cards, 1 to 6, shown on every stage; 0 before a choice (the salon's own girl).</summary>
    public int customer;
}
#pragma warning restore CA2211, IDE1006
