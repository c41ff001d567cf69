namespace Game;

/// <summary>
/// Run-wide game values every scene can reach. Scene changes leave them alone; only a level start writes
/// <see cref="mGameState"/>. Nothing here is saved.
/// </summary>
public static class GlobalVariables
{
    public static bool mb_TouchEnabled;
    public static bool mb_IsGPGSSignedIn;
    public static eVEHICLECONTROLS mVehicleControls;
    public static eCURRENTSCENE mGameScene;
    /// <summary>Set to <see cref="eGAME_STATE.GamePlay"/> when a level starts; the trolley and the touch camera test it.</summary>
    public static eGAME_STATE mGameState;
    public static eGAMEPLAY_MODE mGameMode;
    /// <summary>Read by the touch camera to pick its offsets.</summary>
    public static eTOOLTYPE mToolType;
    /// <summary>Read by the touch camera to pick its offsets.</summary>
    public static eVEHICLETYPES mVehicleType;
    public static eHARVESTER mHarverterType;
    public static eTRACTOR mTractor;
    public static eTRUCK mTruck;

    public static string sSceneToBeLoaded = "";
    public static string sCoinsAvaliable = "";
    public static string sTotalUnlockedLevels = "";

    public static int iTotalLevels;
    public static int iCurrentLevel;
    public static int iCoinsRequiredForPetrol;
    public static int iCoinRequiredForBuyingCow;
    public static int iCoinRequiredForBuyingHen;
    public static int iCoinRequiredForWood;
    public static int iCoinRequiredForSellingWood;
    public static int iAvailableCow;
    public static int iAvaliableHen;
    public static int iRewardForHen;
    public static int iRewardForCow;
    public static int iWoodSellingCost;

    public static string sIsInstruction = "";
    public static string sShowButtonIns = "";
    public static int iInstructionCount;
    public static bool mbIsToolActivityStarted;
    public static int iVisibleLayer;
    public static int iInvisibleLayer;

    public static int iBuy1Cost;
    public static int iBuy2Cost;
    public static int iBuy3Cost;
    public static int iBuy4Cost;
    public static int iBuy5Cost;

    public static int iTractorID, iTruckID, iPlowerID, iSeederID, iTrailorID, iWheatHarID, iCornHarID;

    static GlobalVariables() => ResetClassWide();

    /// <summary>The values the program starts with.</summary>
    internal static void ResetClassWide()
    {
        mb_TouchEnabled = true;
        mb_IsGPGSSignedIn = false;
        mVehicleControls = eVEHICLECONTROLS.Steering;
        mGameScene = eCURRENTSCENE.GamePlay;
        mGameState = eGAME_STATE.GamePlay;
        mGameMode = eGAMEPLAY_MODE.FreeMode;
        mToolType = eTOOLTYPE.None;
        mVehicleType = eVEHICLETYPES.None;
        mHarverterType = eHARVESTER.Harvester_1;
        mTractor = eTRACTOR.Tractor_1;
        mTruck = eTRUCK.Truck_1;
        sSceneToBeLoaded = "GameScene";
        sCoinsAvaliable = "TotalCoinsAvaliableInGame";
        sTotalUnlockedLevels = "LevelsEnabledInGame";
        iTotalLevels = 10;
        iCurrentLevel = 1;
        iCoinsRequiredForPetrol = 500;
        iCoinRequiredForBuyingCow = 1000;
        iCoinRequiredForBuyingHen = 200;
        iCoinRequiredForWood = 100;
        iCoinRequiredForSellingWood = 120;
        iAvailableCow = 0;
        iAvaliableHen = 0;
        iRewardForHen = 150;
        iRewardForCow = 750;
        iWoodSellingCost = 15;
        sIsInstruction = "showInstruction";
        sShowButtonIns = "ShowButtonIns";
        iInstructionCount = 0;
        mbIsToolActivityStarted = false;
        iVisibleLayer = 0;
        iInvisibleLayer = 29;
        iBuy1Cost = 1000;
        iBuy2Cost = 2250;
        iBuy3Cost = 3350;
        iBuy4Cost = 6000;
        iBuy5Cost = 15000;
        iTractorID = iTruckID = iPlowerID = iSeederID = iTrailorID = iWheatHarID = iCornHarID = 0;
    }
}
