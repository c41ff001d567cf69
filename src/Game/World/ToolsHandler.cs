namespace Game;

/// <summary>
/// On the trolley: remembers the rest pose of its tipping parts, re-arms the joint trigger of a detached
/// trolley once it is far enough from the tractor, shrinks the load model while unloading, and reacts to the
/// course's "UnloadArea" and "TriggerForUnloading" volumes.
/// </summary>
public class ToolsHandler : StorageProperties
{
    public const string UnloadAreaName = "UnloadArea";
    public const string UnloadingTriggerName = "TriggerForUnloading";
    /// <summary>Scale the load model loses at each shrink step.</summary>
    public const float ShrinkStep = 0.01f;

    public GameObject? g_Truck;
    public GameObject? g_Rod;
    public GameObject? g_TruckDoor;
    public GameObject? g_InnerRod;
    public float _fRodRotation;
    public float _fTruckRotation;
    public float _fTruckDoorRotation;
    public float _fRodMovementInY;
    public GameObject? g_JointTrigger;
    public GameObject? g_CombinerLoaderTrigger;
    public GameObject? g_loadForTrailor;
    public GameObject? _gToolParticle;
    public eVEHICLETYPES mAttachableVehicle;
    public eTOOLTYPE mToolTypeLocal;
    public bool b_IsToolRemoved;
    public bool b_IsToolEnabedForItsFunctions;
    public Vector3 v_InitialRotationOfTruck;
    public Vector3 v_InitialRotationOfRod;
    public Vector3 v_InitialRotationOfTruckDoor;
    public Vector3 v_InitialPositionOfInnerRod;
    public GameObject? g_DeviceName;
    public GameObject? _TrailorParticle;
    public GameObject? _Tractor;
    public float distanceToEnableTrigger = 15.0f;
    public bool b_IsTractorUnloading;
    public float fDelayForUnloading = 6.0f;
    public float timerForTractorUnloadingMesh;
    public float targertTimerForTractorUnloading;
    public float scaleValForLoadMesh;
    public bool b_IsstorageFull;

    public override void Start()
    {
        if (mToolTypeLocal is eTOOLTYPE.TractorTrailor_1 or eTOOLTYPE.TractorTrailor_2 or eTOOLTYPE.TractorTrailor_3)
            saveDatasOnStart();
    }

    /// <summary>Records the rest pose of the tipping parts. A part the scene left out is skipped.</summary>
    public void saveDatasOnStart()
    {
        if (GameObject.Alive(g_Rod) && g_Rod!.Transform.ChildCount > 0) g_InnerRod = g_Rod.Transform.GetChild(0).GameObject;
        if (GameObject.Alive(g_Truck)) v_InitialRotationOfTruck = g_Truck!.Transform.LocalEulerAngles;
        if (GameObject.Alive(g_Rod)) v_InitialRotationOfRod = g_Rod!.Transform.LocalEulerAngles;
        if (GameObject.Alive(g_TruckDoor)) v_InitialRotationOfTruckDoor = g_TruckDoor!.Transform.LocalEulerAngles;
        if (GameObject.Alive(g_InnerRod)) v_InitialPositionOfInnerRod = g_InnerRod!.Transform.LocalPosition;
    }

    public override void Update()
    {
        RearmJointTrigger();
        if (GlobalVariables.mGameState == eGAME_STATE.Unloading && b_IsTractorUnloading) OnUnloadingChangeMesh();
    }

    void RearmJointTrigger()
    {
        if (!b_IsToolRemoved || GlobalVariables.mGameState != eGAME_STATE.GamePlay || !GameObject.Alive(_Tractor)) return;
        float d = Vector3.Distance(Transform.Position, _Tractor!.Transform.Position);
        if (d <= distanceToEnableTrigger) return;
        b_IsToolRemoved = false;
        var trigger = GameObject.Alive(g_JointTrigger) ? g_JointTrigger!.GetComponent<Collider>() : null;
        if (trigger is not null) trigger.Enabled = true;
    }

    /// <summary>One tick of the load shrinking: every elapsed interval the load model loses 0.01 of scale, down to 0.</summary>
    public void OnUnloadingChangeMesh()
    {
        timerForTractorUnloadingMesh += Time.DeltaTime;
        if (timerForTractorUnloadingMesh < targertTimerForTractorUnloading) return;
        timerForTractorUnloadingMesh = 0;
        scaleValForLoadMesh -= ShrinkStep;
        if (scaleValForLoadMesh <= 0) scaleValForLoadMesh = 0;
        if (GameObject.Alive(g_loadForTrailor))
            g_loadForTrailor!.Transform.LocalScale = new Vector3(scaleValForLoadMesh, scaleValForLoadMesh, scaleValForLoadMesh);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name == UnloadAreaName && mp_PercentageStored > 5) mp_PercentageStored = 0;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Name == UnloadingTriggerName) ResetStorageBool();
    }

    /// <summary>Clears the storage-full flag while there is room left.</summary>
    public void ResetStorageBool()
    {
        if (mf_FilledStorageCapacity < mf_TotalStorageCapacity) b_IsstorageFull = false;
    }
}
