using Busline.Engine.Animation;
using Busline.Engine.Core;
using Busline.Game.foundations;

namespace Busline.Game.level;

/// <summary>
/// A toll booth: its stop sign swings at every passage of the bus, and the first passage in a level run takes
/// 100 cash (the balance may go below zero).
/// </summary>
public sealed class tooltax : Component
{
    private const int Toll = 100;

    /// <summary>The stop sign, with its animation state "Mover".</summary>
    public SceneObject? stopsign;

    /// <summary>The toll has been charged in this level run.</summary>
    public bool check;

    protected override void Start() => check = false;

    protected override void OnTriggerEnter(SceneObject other)
    {
        if (!other.CompareTag("Player")) return;
        stopsign?.GetComponent<Animator>()?.Play("Mover");
        if (check) return;
        var store = Context.Store;
        store.SetInt(PrefKeys.Cash, store.GetInt(PrefKeys.Cash) - Toll);
        check = true;
    }
}
