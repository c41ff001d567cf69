using System.Reflection;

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
        Helpnew.ResetClassWide();
        ShortNotice.ResetClassWide();
        GameplayManager.ResetClassWide();
        SavedKeys.ResetClassWide();
        carscene3.ResetClassWide();
        CheckpointMode.ResetClassWide();
        levels.ResetClassWide();
        BestRuns.ResetClassWide();
        BestRunRecorder.ResetClassWide();
        OnScreenControls.ResetClassWide();
    }

    /// <summary>
    /// A snapshot of every class-wide field of the game, and what puts them back: a scene built in a throwaway
    /// world (the loading screen's rehearsal) may set them and must leave them as they were. The fields that never
    /// change after start are left alone, but for the sets of what was reported once, which a rehearsal must not
    /// use up.
    /// </summary>
    public static Action Save()
    {
        var fields = ClassWideFields.Value;
        var values = new object?[fields.Length];
        for (int i = 0; i < fields.Length; i++)
        {
            var value = fields[i].GetValue(null);
            values[i] = fields[i].IsInitOnly && value is HashSet<string> set ? set.ToArray() : value;
        }
        return () =>
        {
            for (int i = 0; i < fields.Length; i++)
            {
                if (!fields[i].IsInitOnly) fields[i].SetValue(null, values[i]);
                else if (fields[i].GetValue(null) is HashSet<string> set)
                {
                    set.Clear();
                    set.UnionWith((string[])values[i]!);
                }
            }
        };
    }

    static readonly Lazy<FieldInfo[]> ClassWideFields = new(() =>
    [
        .. typeof(RunState).Assembly.GetTypes()
            .Where(t => !t.ContainsGenericParameters && !t.Name.Contains('<'))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && (!f.IsInitOnly || f.FieldType == typeof(HashSet<string>))),
    ]);
}
