namespace Game;

/// <summary>
/// Run-wide game values every scene can reach. Scene changes leave them alone; only a level start writes
/// <see cref="mGameState"/>. Nothing here is saved.
/// </summary>
public static class GlobalVariables
{
    /// <summary>Set to <see cref="eGAME_STATE.GamePlay"/> when a level starts; the trolley and the touch camera test it.</summary>
    public static eGAME_STATE mGameState = eGAME_STATE.GamePlay;
    /// <summary>Read by the touch camera to pick its offsets.</summary>
    public static eTOOLTYPE mToolType = eTOOLTYPE.None;
    /// <summary>Read by the touch camera to pick its offsets.</summary>
    public static eVEHICLETYPES mVehicleType = eVEHICLETYPES.None;
}
