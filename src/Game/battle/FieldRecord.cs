using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>What the movement pass reads of one unit on the field, kept by <see cref="UnitController"/> in the order
/// the units are moved: every unit moves every frame, and reading this from one array in order is far cheaper than
/// visiting each unit object, which lie scattered over the heap.</summary>
/// <remarks>The unit's own fields stay what is true; it writes each change through to its record while it is on the
/// field (see <see cref="Unit"/>).</remarks>
internal struct FieldRecord
{
    public Unit Unit;
    public Transform Self;
    /// <summary>The paired enemy's transform, none while marching or dying.</summary>
    public Transform? Enemy;
    public Vector2 Target;
    public float Range;
    public int Team;
    /// <summary>The unit's field slot (see <see cref="Unit.FieldSlot"/>), which finds this record wherever it has moved.</summary>
    public int Slot;
    public UnitState State;
    /// <summary>True once the unit has started its attack animation in the fight it is in: the movement pass need not
    /// start it again.</summary>
    public bool Attacking;
    /// <summary>The unit left the field during a search pass; the movement pass that follows drops the record.</summary>
    public bool Left;
}
