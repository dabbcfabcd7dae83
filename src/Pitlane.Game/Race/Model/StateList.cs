/*
 * Runs race steps in turn or side by side, depending on each child's blocking flag, which Serial
 * and Parallel set as they build. Update and LateUpdate both go through RunPass, so a child can
 * start, finish and leave the list in either kind of pass. A list is itself a State, so lists nest
 * and a parent's pass drives the child list's own pass.
 */
namespace Pitlane.Game.Race.Model;

/// <summary>
/// A step made of steps: each pass walks the children in order, starting and updating them, and
/// stops at the first blocking child that has not finished.
/// </summary>
public class StateList : State
{
    protected List<State> m_states = [];
    /// <summary>
    /// When false, an emptied list stays unfinished and can still take new steps.
    /// </summary>
    protected bool m_autoComplete;

    public StateList(bool autoComplete, bool instantUpdate)
        : base(instantUpdate)
    {
        m_autoComplete = autoComplete;
    }

    public int Size => m_states.Count;

    public List<State> States
    {
        get => m_states;
        set => m_states = value;
    }

    public IReadOnlyList<State> states => m_states;

    /// <summary>A list whose steps run one after the other.</summary>
    public static StateList Serial(params State[] states) => Build(states, blocking: true);

    /// <summary>A list whose steps all run in every pass.</summary>
    public static StateList Parallel(params State[] states) => Build(states, blocking: false);

    public void Add(State state) => m_states.Add(state);

    public void CancelSubstates()
    {
        // Cancelled children stay listed until a later pass removes them. Their cancel hooks must
        // not add or remove steps here, as changing the list during this loop throws.
        foreach (var state in m_states)
        {
            if (!state.IsFinished)
            {
                state.Cancel();
            }
        }
    }

    public override void OnStateStarted()
    {
    }

    public override void Update(float delta) => RunPass(delta, late: false);

    public override void LateUpdate(float delta) => RunPass(delta, late: true);

    public override void OnStateCompleted()
    {
    }

    public override void OnStateCancelled() => CancelSubstates();

    public override void OnDestroy()
    {
        // Reaches just the children still listed; when the list completes itself by running empty,
        // there are none.
        foreach (var state in m_states)
        {
            state.OnDestroy();
        }
    }

    private static StateList Build(State[] states, bool blocking)
    {
        var list = new StateList(autoComplete: true, instantUpdate: false);
        foreach (var state in states)
        {
            if (blocking)
            {
                state.Block();
            }
            else
            {
                state.Unblock();
            }

            list.Add(state);
        }

        return list;
    }

    private void RunPass(float delta, bool late)
    {
        if (IsFinished)
        {
            return;
        }

        var index = 0;
        while (index < m_states.Count)
        {
            var child = m_states[index];
            if (child.IsFinished)
            {
                RemoveAt(index, child);
                // The index stays put because removal moves the next child into this place.
                continue;
            }

            if (!child.IsStarted)
            {
                child.Start();
                // The start hook may already have finished the child; without instant update, its
                // first step waits for the next pass.
                if (!child.IsFinished && child.InstantUpdate)
                {
                    Step(child, delta, late);
                }
            }
            else
            {
                Step(child, delta, late);
            }

            if (child.IsFinished)
            {
                RemoveAt(index, child);
                continue;
            }

            // With Serial(A, B), pass 1 starts A and stops here; when A finishes in pass 2 it is
            // removed and B starts in that same pass.
            if (child.IsBlocking)
            {
                break;
            }

            index++;
        }

        // A list that was empty from the outset also completes here, on its first pass.
        if (m_states.Count == 0 && m_autoComplete)
        {
            Complete();
        }
    }

    private static void Step(State child, float delta, bool late)
    {
        if (late)
        {
            child.LateUpdate(delta);
        }
        else
        {
            child.Update(delta);
        }
    }

    // A hook may have reshaped the list, so the child is removed by identity, not by position.
    private void RemoveAt(int index, State child)
    {
        if (index < m_states.Count && ReferenceEquals(m_states[index], child))
        {
            m_states.RemoveAt(index);
        }
        else
        {
            m_states.Remove(child);
        }
    }
}
