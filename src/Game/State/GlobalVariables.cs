namespace Game;

/// <summary>
/// Run-wide game values every scene can reach. Scene changes leave them alone; only a level start writes
/// <see cref="mGameState"/>. Nothing here is saved.
/// </summary>
public static class GlobalVariables
{
    public static bool mb_TouchEnabled = true;
    public static bool mb_IsGPGSSignedIn;
    public static eVEHICLECONTROLS mVehicleControls = eVEHICLECONTROLS.Steering;
    public static eCURRENTSCENE mGameScene = eCURRENTSCENE.GamePlay;
    /// <summary>Set to <see cref="eGAME_STATE.GamePlay"/> when a level starts; the trolley and the touch camera test it.</summary>
    public static eGAME_STATE mGameState = eGAME_STATE.GamePlay;
    public static eGAMEPLAY_MODE mGameMode = eGAMEPLAY_MODE.FreeMode;
    /// <summary>Read by the touch camera to pick its offsets.</summary>
    public static eTOOLTYPE mToolType = eTOOLTYPE.None;
    /// <summary>Read by the touch camera to pick its offsets.</summary>
    public static eVEHICLETYPES mVehicleType = eVEHICLETYPES.None;
    public static eHARVESTER mHarverterType = eHARVESTER.Harvester_1;
    public static eTRACTOR mTractor = eTRACTOR.Tractor_1;
    public static eTRUCK mTruck = eTRUCK.Truck_1;

    public static string sSceneToBeLoaded = "GameScene";
    public static string sCoinsAvaliable = "TotalCoinsAvaliableInGame";
    public static string sTotalUnlockedLevels = "LevelsEnabledInGame";

    public static int iTotalLevels = 10;
    public static int iCurrentLevel = 1;
    public static int iCoinsRequiredForPetrol = 500;
    public static int iCoinRequiredForBuyingCow = 1000;
    public static int iCoinRequiredForBuyingHen = 200;
    public static int iCoinRequiredForWood = 100;
    public static int iCoinRequiredForSellingWood = 120;
    public static int iAvailableCow;
    public static int iAvaliableHen;
    public static int iRewardForHen = 150;
    public static int iRewardForCow = 750;
    public static int iWoodSellingCost = 15;

    public static string sIsInstruction = "showInstruction";
    public static string sShowButtonIns = "ShowButtonIns";
    public static int iInstructionCount;
    public static bool mbIsToolActivityStarted;
    public static int iVisibleLayer;
    public static int iInvisibleLayer = 29;

    public static int iBuy1Cost = 1000;
    public static int iBuy2Cost = 2250;
    public static int iBuy3Cost = 3350;
    public static int iBuy4Cost = 6000;
    public static int iBuy5Cost = 15000;

    public static int iTractorID, iTruckID, iPlowerID, iSeederID, iTrailorID, iWheatHarID, iCornHarID;
}
