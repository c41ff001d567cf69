namespace Game;

/// <summary>
/// A numbered gate of a lap course (a trigger volume). Its lap controller gives it its number when it starts;
/// a lap counts only when the timed car went through every gate in order.
/// </summary>
public sealed class JPort : Component
{
    public JFinish? finish;
    /// <summary>Place in the controller's gate list, from 0.</summary>
    public int nr;
    /// <summary>Whether the timed car's last entry here counted toward the lap.</summary>
    public bool passed;

    // How many of the timed car's colliders are inside: the car enters with its first one.
    int inside;

    public override void OnTriggerEnter(Collider other)
    {
        if (finish is null || finish.who is null || other.AttachedRigidbody != finish.who) return;
        if (inside++ > 0) return;
        Enter();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (finish is not null && inside > 0 && other.AttachedRigidbody == finish.who) inside--;
    }

    /// <summary>The timed car came in.</summary>
    public void Enter()
    {
        if (finish is null) return;
        if (!finish.started) passed = false;
        else if (nr == finish.nextPort)
        {
            finish.nextPort = nr + 1;
            passed = true;
        }
        else passed = nr < finish.nextPort;
    }
}
