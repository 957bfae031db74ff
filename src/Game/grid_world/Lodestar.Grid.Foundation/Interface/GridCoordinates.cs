/*
 * Walks the cells of a half-open rectangle through a struct enumerator that carries its own
 * cursor, so each walk is independent; the interface versions of GetEnumerator box that struct.
 */
using System.Collections;
using System.Collections.Generic;
using Engine.Mathematics;

namespace Lodestar.Grids.Foundation.Interface;

/// <summary>
/// The cells of a rectangle, rows of constant y from min.y (outer) and x from min.x (inner), up to the
/// exclusive max; produced lazily, and without garbage when walked with foreach.
/// </summary>
public readonly struct GridCoordinates : IEnumerable<Vector2Int>
{
    private readonly Vector2Int min;
    private readonly Vector2Int maxExclusive;

    public GridCoordinates(Vector2Int min, Vector2Int maxExclusive)
    {
        this.min = min;
        this.maxExclusive = maxExclusive;
    }

    public Enumerator GetEnumerator() => new(min, maxExclusive);

    IEnumerator<Vector2Int> IEnumerable<Vector2Int>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<Vector2Int>
    {
        private readonly Vector2Int min;
        private readonly Vector2Int maxExclusive;
        private int x;
        private int y;

        internal Enumerator(Vector2Int min, Vector2Int maxExclusive)
        {
            this.min = min;
            this.maxExclusive = maxExclusive;
            // Starts one step left of the first cell, so the first MoveNext lands on min; Current
            // is no cell of the rectangle before that.
            x = min.x - 1;
            y = min.y;
        }

        public readonly Vector2Int Current => new(x, y);

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            // Without the width test, min (0, 0) and max (0, 2) would wrap at once and yield (0,
            // 1). The height test keeps a finished walk finished.
            if (min.x >= maxExclusive.x || y >= maxExclusive.y)
            {
                return false;
            }
            x++;
            // From (0, 0) to (2, 2) the walk gives (0, 0), (1, 0), (0, 1), (1, 1).
            if (x >= maxExclusive.x)
            {
                x = min.x;
                y++;
            }
            return y < maxExclusive.y;
        }

        public void Reset()
        {
            x = min.x - 1;
            y = min.y;
        }

        public readonly void Dispose()
        {
        }
    }
}
