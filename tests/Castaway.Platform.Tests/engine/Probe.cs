using Castaway.Platform;

namespace Castaway.Platform.Tests;

/// <summary>Writes its life-cycle calls to the journal as "Object.Hook"; the per-frame ones only when asked.</summary>
public sealed class Probe : Behaviour
{
    public bool logFrames;
    /// <summary>Switched on from the first logged Update, to show Starts that come after the updates.</summary>
    public GameObject? activateInUpdate;
    /// <summary>Switched on from Awake, while the scene is still waking.</summary>
    public GameObject? activateInAwake;
    public int updates, fixedUpdates, guis;

    private void Note(string hook) => runtime.GetService<Journal>()!.Add($"{name}.{hook}");

    protected override void Awake()
    {
        Note("Awake");
        activateInAwake?.SetActive(true);
    }
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");

    protected override void FixedUpdate()
    {
        fixedUpdates++;
        if (logFrames) Note("FixedUpdate");
    }

    protected override void Update()
    {
        updates++;
        if (!logFrames) return;
        Note("Update");
        if (activateInUpdate != null && !activateInUpdate.activeSelf) activateInUpdate.SetActive(true);
    }

    protected override void OnGUI()
    {
        guis++;
        if (logFrames) Note("OnGUI");
    }
}
