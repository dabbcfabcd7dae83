namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// An oriented rectangle on the track plane with a separating-axis overlap test. Each car carries
/// four: its body, a zone on each side and a zone ahead. The scratch arrays are allocated once
/// with the box and shared by its copies, so a box is tested from one place at a time.
/// </summary>
public struct CollisionBox
{
    public const float DefaultInitialAngle = 1.5707964f;

    public float InitialAngle;
    public float AngleRad;
    public float CenterX;
    public float CenterY;
    public float HalfSizeX;
    public float HalfSizeY;
    public float OffsetX;
    public float OffsetY;
    public float[] EdgeX;
    public float[] EdgeY;
    public float[] axisX;
    public float[] axisY;
    public float[][] projectionX;
    public float[][] projectionY;
    public float temp;
    public float[][] minMax;
    public float minMe;
    public float maxMe;
    public float minOther;
    public float maxOther;
    public bool collide;
    public float cos;
    public float sin;

    public CollisionBox(SimVector2 center, SimVector2 offset, float angleRad, SimVector2 halfSize)
    {
        InitialAngle = DefaultInitialAngle;
        AngleRad = angleRad;
        CenterX = center.x;
        CenterY = center.y;
        OffsetX = offset.x;
        OffsetY = offset.y;
        HalfSizeX = halfSize.x;
        HalfSizeY = halfSize.y;
        EdgeX = new float[4];
        EdgeY = new float[4];
        axisX = new float[4];
        axisY = new float[4];
        projectionX = NewRows();
        projectionY = NewRows();
        minMax = NewRows();
        temp = 0f;
        minMe = 0f;
        maxMe = 0f;
        minOther = 0f;
        maxOther = 0f;
        collide = true;
        cos = 0f;
        sin = 0f;
        CalculateEdges(InitialAngle);
    }

    /// <summary>Moves the box with its car; a non-zero length resizes the zone ahead so it starts 4 m ahead of the car.</summary>
    public void UpdateCollider(SimVector2 position, float angle, float halfSizeY)
    {
        CenterX = position.x;
        CenterY = position.y;
        AngleRad = angle;
        if (halfSizeY != 0f)
        {
            HalfSizeY = halfSizeY;
            OffsetY = halfSizeY + 4f;
        }

        CalculateEdges(angle);
    }

    public void CalculateEdges(float angle)
    {
        cos = SimMath.Cos(angle - InitialAngle);
        sin = SimMath.Sin(angle - InitialAngle);
        SetCorner(0, -1f, -1f);
        SetCorner(1, 1f, -1f);
        SetCorner(2, 1f, 1f);
        SetCorner(3, -1f, 1f);
    }

    /// <summary>True when the rectangles overlap; touching counts as overlapping.</summary>
    public bool Collide(CollisionBox other)
    {
        axisX[0] = EdgeX[2] - EdgeX[3];
        axisY[0] = EdgeY[2] - EdgeY[3];
        axisX[1] = EdgeX[2] - EdgeX[1];
        axisY[1] = EdgeY[2] - EdgeY[1];
        axisX[2] = other.EdgeX[3] - other.EdgeX[0];
        axisY[2] = other.EdgeY[3] - other.EdgeY[0];
        axisX[3] = other.EdgeX[3] - other.EdgeX[2];
        axisY[3] = other.EdgeY[3] - other.EdgeY[2];

        for (var a = 0; a < 4; a++)
        {
            var ax = axisX[a];
            var ay = axisY[a];
            var squared = (ax * ax) + (ay * ay);
            for (var c = 0; c < 8; c++)
            {
                float px;
                float py;
                if (c < 4)
                {
                    px = CenterX + EdgeX[c];
                    py = CenterY + EdgeY[c];
                }
                else
                {
                    px = other.CenterX + other.EdgeX[c - 4];
                    py = other.CenterY + other.EdgeY[c - 4];
                }

                temp = squared == 0f ? 0f : ((px * ax) + (py * ay)) / squared;
                projectionX[a][c] = temp * ax;
                projectionY[a][c] = temp * ay;
            }
        }

        collide = true;
        for (var a = 0; a < 4; a++)
        {
            minMe = float.MaxValue;
            minOther = float.MaxValue;
            maxMe = -float.MaxValue;
            maxOther = -float.MaxValue;
            for (var c = 0; c < 8; c++)
            {
                var along = (projectionX[a][c] * axisX[a]) + (projectionY[a][c] * axisY[a]);
                minMax[a][c] = along;
                if (c < 4)
                {
                    minMe = SimMath.Min(minMe, along);
                    maxMe = SimMath.Max(maxMe, along);
                }
                else
                {
                    minOther = SimMath.Min(minOther, along);
                    maxOther = SimMath.Max(maxOther, along);
                }
            }

            if (!(minOther <= maxMe && maxOther >= minMe))
            {
                collide = false;
                return false;
            }
        }

        return collide;
    }

    /// <summary>Any box of the first <paramref name="length"/> entries but the car's own overlaps.</summary>
    public bool CollideAny(CollisionBox[] other, int carIndex, int length)
    {
        for (var i = 0; i < length; i++)
        {
            if (i != carIndex && Collide(other[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Only the cars ranked within <paramref name="range"/> places of <paramref name="carPosition"/>.</summary>
    public bool CollideAny(CollisionBox[] other, int carIndex, int length, int[] ranking, int carPosition, int range)
    {
        var first = Math.Max(0, carPosition - range);
        var last = Math.Min(length, carPosition + range) - 1;
        for (var p = first; p <= last; p++)
        {
            var car = ranking[p];
            if (car != carIndex && Collide(other[car]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Every ranking place from the last to the first; the car index of the first overlap, or −1.</summary>
    public bool CollideAny(CollisionBox[] other, int carIndex, int length, int[] ranking, out int index) =>
        CollideAny(other, carIndex, length, ranking, 0, length, out index);

    /// <summary>The ranking window walked from its last place down to its first; the car index of the first overlap, or −1.</summary>
    public bool CollideAny(CollisionBox[] other, int carIndex, int length, int[] ranking, int carPosition, int range, out int index)
    {
        var first = Math.Max(0, carPosition - range);
        var last = Math.Min(length, carPosition + range) - 1;
        for (var p = last; p >= first; p--)
        {
            var car = ranking[p];
            if (car != carIndex && MayTouch(other[car]) && Collide(other[car]))
            {
                index = car;
                return true;
            }
        }

        index = -1;
        return false;
    }

    /// <summary>
    /// False when the two boxes' bounding circles (around their cars' centres, reaching past the
    /// boxes' offsets) are apart, so they cannot overlap; the full test is then skipped.
    /// </summary>
    public readonly bool MayTouch(CollisionBox other)
    {
        var reach = Reach + other.Reach;
        var dx = CenterX - other.CenterX;
        var dy = CenterY - other.CenterY;
        return (dx * dx) + (dy * dy) <= reach * reach;
    }

    /// <summary>The farthest a corner of the box can lie from its car's centre.</summary>
    public readonly float Reach =>
        SimMath.Sqrt((OffsetX * OffsetX) + (OffsetY * OffsetY)) + SimMath.Sqrt((HalfSizeX * HalfSizeX) + (HalfSizeY * HalfSizeY)) + 0.01f;

    private static float[][] NewRows()
    {
        var rows = new float[4][];
        for (var i = 0; i < 4; i++)
        {
            rows[i] = new float[8];
        }

        return rows;
    }

    private readonly void SetCorner(int corner, float sx, float sy)
    {
        var x = OffsetX + (sx * HalfSizeX);
        var y = OffsetY + (sy * HalfSizeY);
        EdgeX[corner] = (x * cos) - (y * sin);
        EdgeY[corner] = (x * sin) + (y * cos);
    }
}
