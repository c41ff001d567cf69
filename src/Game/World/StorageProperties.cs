namespace Game;

/// <summary>The storage figures of a tool. It has no behaviour of its own.</summary>
public class StorageProperties : Component
{
    public bool b_IsStorageAvaliable;
    public float mf_TotalStorageCapacity;
    public float mf_FilledStorageCapacity;
    /// <summary>Fill level, 0 to 100.</summary>
    public float mp_PercentageStored;
}
