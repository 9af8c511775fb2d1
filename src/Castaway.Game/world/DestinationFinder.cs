using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Navigation;

namespace Castaway.Game;

/// <summary>
/// The guide: runs over the walkable ground to the task it was given, waits there 5 s so the player
/// can follow, then gives the destination button back and goes.
/// </summary>
public sealed class DestinationFinder : Behaviour
{
    public Transform? target;
    public NavMeshAgent? agent;
    public bool canDestroy;
    public float counter;

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        target = DestinationFinderManager.instance?.currentTarget;
    }

    protected override void Update()
    {
        if (agent != null && agent.isOnNavMesh)
        {
            if (target != null)
            {
                agent.SetDestination(target.position);
                if (Vector3.Distance(transform.position, target.position) < 3.0f)
                {
                    canDestroy = true;
                    agent.SetDestination(transform.position);
                }
            }
        }
        else
        {
            // Off the walkable ground (wading, on the jetty) the guide cannot run: it goes at once, and
            // the button comes back so the player can ask again from dry land.
            GamePlayHandler.instance?.currentDestinationButton?.SetActive(true);
            Destroy(gameObject);
            return;
        }
        if (!canDestroy) return;
        counter += Time.deltaTime;
        if (counter >= 5.0f)
        {
            GamePlayHandler.instance?.currentDestinationButton?.SetActive(true);
            Destroy(gameObject);
            counter = 0;
        }
    }
}
