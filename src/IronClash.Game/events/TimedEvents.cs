using System.Collections;
using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Timing;
using IronClash.Platform.Vehicles;

namespace IronClash.Game.Events;

/// <summary>Removes its object a while after it is shown: destroyed, or only hidden so it can come back.</summary>
public sealed class DisableMe : Component
{
    public bool destroy;
    /// <summary>Seconds of game time from being enabled to going.</summary>
    public float time;

    // Each enable starts the full wait again; hiding the object ends the running wait with it.
    protected override void OnEnable() => StartSequence(Disable(), nameof(Disable));

    public IEnumerator Disable()
    {
        yield return Wait.Seconds(time);
        if (destroy) Destroy(Object);
        else Object.SetActive(false);
    }
}

/// <summary>
/// Scatters copies of its templates in a box of world space before its first frame (and whenever a scene
/// event asks): <see cref="numberofSpawns"/> rounds, one copy of every template per round, unrotated.
/// </summary>
public sealed class RandomSpawn : Component
{
    public ObjectTemplate?[] Objects = Array.Empty<ObjectTemplate?>();
    public float xMin, yMin, zMin, xMax, yMax, zMax;
    public int numberofSpawns;

    protected override void Start() => SpawnRandomObjects();

    public void SpawnRandomObjects()
    {
        var templates = Objects ?? Array.Empty<ObjectTemplate?>();
        for (int round = 0; round < numberofSpawns; round++)
        {
            for (int i = 0; i < templates.Length; i++)
            {
                var template = templates[i];
                if (template == null)
                {
                    Log.Warning($"RandomSpawn on {Name}: template {i} is not set");
                    continue;
                }
                // x, then y, then z: a seeded run scatters the same way every time.
                float x = Random.Range(xMin, xMax);
                float y = Random.Range(yMin, yMax);
                float z = Random.Range(zMin, zMax);
                Instantiate(template, new Vector3(x, y, z), Quaternion.Identity);
            }
        }
    }
}

/// <summary>Holds an enemy back at the start: its AI driver, off in the scene, is switched on 6 s after it starts.</summary>
public sealed class EnemyWait : Component
{
    public const float FirstWait = 1f, MoveDelay = 5f;

    protected override void Start() => StartSequence(CallAfterFirstWait(), nameof(CallAfterFirstWait));

    private IEnumerator CallAfterFirstWait()
    {
        yield return Wait.Seconds(FirstWait);
        WaitForTimeLineToEnd();
    }

    public void WaitForTimeLineToEnd() => StartSequence(delayOnMove(), nameof(delayOnMove));

    public IEnumerator delayOnMove()
    {
        yield return Wait.Seconds(MoveDelay);
        var ai = GetComponent<AiDriver>();
        if (ai == null) Log.Warning($"EnemyWait on {Name}: no AI driver to start");
        else ai.Enabled = true;
    }
}
