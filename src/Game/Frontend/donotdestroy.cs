namespace Game;

/// <summary>Keeps the first object that carries it alive for the whole run; later copies remove themselves.</summary>
public class donotdestroy : Component
{
    public static donotdestroy? request;

    public override void Awake()
    {
        if (Alive(request))
        {
            Destroy(GameObject);
            return;
        }
        request = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }
}
