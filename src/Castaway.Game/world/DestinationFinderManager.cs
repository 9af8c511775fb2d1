using System.Collections;
using Castaway.Platform;

namespace Castaway.Game;

/// <summary>
/// The destination button's side: releases a small guide that runs from just ahead of the player to
/// the current task, one guide at a time.
/// </summary>
public sealed class DestinationFinderManager : Behaviour
{
    public static DestinationFinderManager? instance;

    /// <summary>The guide template (a DestinationFinder with a NavMeshAgent), kept hidden.</summary>
    public GameObject? destinationFinderPrefab;
    /// <summary>The body the guide starts from; the first-person levels put their player here.</summary>
    public GameObject? player;
    /// <summary>The task the guide runs to, written by the level's task pointer.</summary>
    public Transform? currentTarget;
    /// <summary>The guide released last.</summary>
    public GameObject? finder;
    public bool canActivateButton;

    protected override void Awake()
    {
        if (instance == null) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The destination button: a guide sets off one step ahead of the player.</summary>
    public void DestinationFinder()
    {
        finder = Instantiate(destinationFinderPrefab!);
        var from = player!.transform;
        finder.transform.localPosition = from.localPosition + from.forward;
        finder.SetActive(true);
        GamePlayHandler.instance?.currentDestinationButton?.SetActive(false);
    }

    public void ActivateButton() => GamePlayHandler.instance?.currentDestinationButton?.SetActive(true);

    public IEnumerator ManageDestinationButton()
    {
        var button = UIManager.instance?.destinationButton;
        button?.SetActive(false);
        yield return new WaitForSeconds(10f);
        button?.SetActive(true);
    }

    public void DestroyObject() { }
}
