using Castaway.Platform;

namespace Castaway.Game;

/// <summary>Takes damage down to nothing; on the pond's fish it also marks the catch.</summary>
#pragma warning disable CS8981 // the scene files and stored documents name this type in lower case
public sealed class target : Behaviour
#pragma warning restore CS8981
{
    public float health = 10f;
    public GameObject? CatchEffect;

    public void takeDamage(float amount)
    {
        health -= amount;
        if (health <= 0f) die();
    }

    public void die() => Destroy(gameObject);

    /// <summary>Hooked by the rod: a splash, the fish stops, hangs from the rod, and leaves the water.</summary>
    public void FishCaught()
    {
        if (CatchEffect != null)
        {
            var splash = Instantiate(CatchEffect);
            splash.transform.position = transform.position;
            splash.transform.rotation = transform.rotation;
            splash.SetActive(true);
        }
        var fish = GetComponent<mypatrol>();
        if (fish != null) fish.state = State.Idle;
        var rod = UIManager.instance?.FishingRod;
        if (rod != null && rod.transform.childCount > 0) rod.transform.GetChild(0).gameObject.SetActive(true);
        if (UIManager.instance is { } hud) hud.FishCaughtChk = true;
        gameObject.SetActive(false);
    }
}
