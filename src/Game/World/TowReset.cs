namespace Game;

/// <summary>
/// Beside <see cref="resetCar"/>: the tractor's trolley and the goods still held are bodies of their own, not
/// children of the tractor, so when the reset key puts the tractor back at its start this puts them back at
/// theirs, at rest. Goods already lost stay where they fell.
/// </summary>
public class TowReset : Component
{
    public GameObject? trolley;
    public List<GameObject> goods = new();

    readonly List<(Transform T, Vector3 Position, Quaternion Rotation)> starts = new();

    public override void Start()
    {
        starts.Clear();
        if (GameObject.Alive(trolley)) starts.Add((trolley!.Transform, trolley.Transform.Position, trolley.Transform.Rotation));
        foreach (var g in goods)
            if (GameObject.Alive(g)) starts.Add((g.Transform, g.Transform.Position, g.Transform.Rotation));
    }

    // After the updates, so the tractor has already been put back this frame.
    public override void LateUpdate()
    {
        if (Input.GetKeyDown(resetCar.ResetKey)) ResetTow();
    }

    public void ResetTow()
    {
        for (int i = 0; i < starts.Count; i++)
        {
            var (t, position, rotation) = starts[i];
            if (t.GameObject.IsDestroyed) continue;
            if (t.GameObject.GetComponent<GoodsHitHandler>() is { isOnGround: true }) continue;
            t.SetWorldPose(position, rotation);
            if (t.GameObject.GetComponent<Rigidbody>() is { IsKinematic: false } rb)
            {
                rb.Velocity = Vector3.Zero;
                rb.AngularVelocity = Vector3.Zero;
            }
        }
    }
}
