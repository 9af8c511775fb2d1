using System.Collections;
using Castaway.Platform;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>Keeps a HUD text showing the level's objective; also carries a typewriter for messages.</summary>
public sealed class ObjectiveHandler : Behaviour
{
    public static ObjectiveHandler? Instance;

    public Text? _text;
    /// <summary>Seconds between two letters of the typewriter.</summary>
    public float letterPause = 0.05f;
    public string message = "";

    protected override void Awake()
    {
        Instance ??= this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // The objective always wins: a typewriter started while this runs is cut off on the next frame.
    protected override void Update()
    {
        StopAllCoroutines();
        var handler = GamePlayHandler.instance;
        if (_text == null || handler == null) return;
        _text.text = handler.CurrentLevel.Objective;
    }

    public void WriteText(string msg)
    {
        message = msg;
        if (_text != null) _text.text = "";
        StartCoroutine(TypeText());
    }

    public IEnumerator TypeText()
    {
        foreach (var letter in message)
        {
            if (_text != null) _text.text += letter;
            yield return null;
            yield return new WaitForSeconds(letterPause);
        }
    }
}
