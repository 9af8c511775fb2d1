using System.Collections;
using Castaway.Platform;

namespace Castaway.Bench;

/// <summary>A behaviour with a little work a frame, as a typical game object has.</summary>
public sealed class Spinner : Behaviour
{
    public float speed = 90f;
    public float travelled;
    public int ticks, frames;

    /// <summary>Called by name, repeating.</summary>
    public void Tick() => ticks++;

    /// <summary>A routine that runs a step a frame for ever.</summary>
    public IEnumerator Count()
    {
        while (true)
        {
            frames++;
            yield return null;
        }
    }

    protected override void Update()
    {
        transform.localRotation = Mathf.Euler(0, speed * Time.deltaTime, 0) * transform.localRotation;
        travelled += speed * Time.deltaTime;
        if (travelled > 360f) travelled -= 360f;
    }
}
