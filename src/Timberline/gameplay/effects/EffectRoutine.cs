using System.Collections;

/// <summary>
/// What every pooled routine of the board screen's effects player shares: the player it draws with, its frame time,
/// the wait it yields, and the player's generation it belongs to. A reset of the player moves the generation on and
/// so ends every routine of an earlier one where it is. The player keeps the routines for reuse once they end.
/// </summary>
internal abstract class EffectRoutine : IEnumerator
{
    private int _generation;

    protected EffectRoutine(BounceCellPlayer player)
    {
        Player = player;
    }

    public object? Current { get; protected set; }

    protected BounceCellPlayer Player { get; }

    protected float DeltaTime => Player.SceneObject.Host.Time.DeltaTime;

    /// <summary>A reset of the player has ended this run.</summary>
    protected bool IsStopped => _generation != Player.Generation;

    public abstract bool MoveNext();

    public void Reset()
    {
    }

    /// <summary>A new run belongs to the player's present generation.</summary>
    protected void Join() => _generation = Player.Generation;
}
