using System.Collections;

namespace Inkfoil.Game;

/// <summary>One application state: an entry routine, an exit routine and a per-frame step.</summary>
public abstract class State
{
    public virtual IEnumerator EnterState() { yield break; }

    public virtual IEnumerator ExitState() { yield break; }

    /// <summary>Runs once a frame while the state is current and no transition is running.</summary>
    public virtual void UpdateState() { }
}

/// <summary>
/// Runs exit, switch and entry as one uninterruptible routine; requests made meanwhile are dropped.
/// </summary>
public abstract class StateMachine<T> : Singleton<T> where T : StateMachine<T>
{
    public State? CurrentState;
    public bool InTransition;

    public void SetState(State state)
    {
        if (InTransition || state == CurrentState) return;
        StartCoroutine(TransitiontoState(state));
    }

    public IEnumerator TransitiontoState(State state)
    {
        InTransition = true;
        // Nested routines run their first part at once, so an entry opens its panels in this very frame.
        if (CurrentState != null) yield return CurrentState.ExitState();
        CurrentState = state;
        yield return state.EnterState();
        InTransition = false;
    }

    protected override void Update()
    {
        if (!InTransition && CurrentState != null) CurrentState.UpdateState();
    }
}
