using System.Collections;

namespace Vantrel.Engine.Core;

/// <summary>
/// A routine started by a component: its body runs up to each <c>yield return null</c> and resumes one frame later.
/// Yielding another <see cref="IEnumerator"/> runs that one to its end first. A routine stops with its object.
/// </summary>
public sealed class Routine
{
    private readonly Component _owner;
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        _owner = owner;
        _stack.Push(body);
    }

    public bool IsDone { get; private set; }

    public void Stop() => IsDone = true;

    internal void Step()
    {
        if (_owner.Destroyed || _owner.SceneObject.IsDestroyed)
        {
            IsDone = true;
            return;
        }

        // Routines of inactive objects wait, as the object's other calls do.
        if (!_owner.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                // A broken routine ends; the game goes on.
                _owner.Scene.ReportFault(_owner, "routine", e);
                IsDone = true;
                return;
            }

            if (!more)
            {
                _stack.Pop();
                continue;
            }

            if (top.Current is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }

            return;
        }

        IsDone = true;
    }
}
