using System.Collections;

namespace Lanternfall.Engine;

/// <summary>
/// The behaviours on one object, in the order they were put on, read live: one put on while a loop runs over them is
/// met by that loop, as by a list's. A view, not a copy: it makes no garbage unless taken as an interface.
/// </summary>
public readonly struct ObjectBehaviours(SceneObject owner) : IReadOnlyList<Behaviour>
{
    public int Count => owner.BehaviourCount;

    public Behaviour this[int index] => owner.BehaviourAt(index);

    public Enumerator GetEnumerator() => new(owner);

    IEnumerator<Behaviour> IEnumerable<Behaviour>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator(SceneObject owner) : IEnumerator<Behaviour>
    {
        private int _index = -1;

        public readonly Behaviour Current => owner.BehaviourAt(_index);

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++_index < owner.BehaviourCount;

        public void Reset() => _index = -1;

        public readonly void Dispose() { }
    }
}
