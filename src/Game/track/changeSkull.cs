using Gridline.Platform.Engine;

namespace Gridline.Game.Track;

/// <summary>Shows three objects in turn, one second each, round and round.</summary>
// The scenes know the component by this name, lower case as it is.
#pragma warning disable CS8981
public sealed class changeSkull : Behaviour
#pragma warning restore CS8981
{
    public float timer;

    public SceneObject? gun1;

    public SceneObject? gun2;

    public SceneObject? gun3;

    protected override void Start()
    {
        gun1?.SetActive(false);
        gun2?.SetActive(false);
        gun3?.SetActive(false);
    }

    protected override void Update()
    {
        timer += Clock.DeltaTime;

        // Strict bounds on purpose: on a whole second nothing changes for that frame.
        if (timer > 0f && timer < 1f) Show(gun1);
        if (timer > 1f && timer < 2f) Show(gun2);
        if (timer > 2f && timer < 3f) Show(gun3);
        if (timer > 3f) timer = 0f;
    }

    private void Show(SceneObject? shown)
    {
        gun1?.SetActive(gun1 == shown);
        gun2?.SetActive(gun2 == shown);
        gun3?.SetActive(gun3 == shown);
    }
}
