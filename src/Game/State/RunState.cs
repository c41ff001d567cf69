namespace Game;

/// <summary>
/// The game's class-wide fields live from start to exit in a real run. Tests start many runs in one process,
/// so each test begins with <see cref="Reset"/>; every class with class-wide state adds its reset here.
/// </summary>
public static class RunState
{
    public static void Reset()
    {
        Loading.ResetClassWide();
        xmlSceneLoading.ResetClassWide();
        donotdestroy.ResetClassWide();
        GameConfigs.ResetClassWide();
        GameBuildSettings.ResetClassWide();
        ScaleController.ResetClassWide();
        guiControl.ResetClassWide();
        selectlevel.ResetClassWide();
        GlobalVariables.ResetClassWide();
        GameHandler.ResetClassWide();
        ControlaActivate.ResetClassWide();
        GameTimerHandler.ResetClassWide();
        GoodsHandler.ResetClassWide();
        LevelFailHandler.ResetClassWide();
        moveCarNow.ResetClassWide();
        CameraTouchMovementControl.ResetClassWide();
        wpobstacle.ResetClassWide();
        swipe1.ResetClassWide();
        BikeSelectionHandler.ResetClassWide();
        SelectCar.ResetClassWide();
        mute.ResetClassWide();
        SettingsPage.ResetClassWide();
        ShortNotice.ResetClassWide();
        GameplayManager.ResetClassWide();
        SavedKeys.ResetClassWide();
        carscene3.ResetClassWide();
        levels.ResetClassWide();
        BestRuns.ResetClassWide();
        BestRunRecorder.ResetClassWide();
    }
}
