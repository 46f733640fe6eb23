namespace Vantrel.Game.Ghost;

/// <summary>A position or rotation of a ghost sample as a ghost file stores it.</summary>
[Serializable]
public class Vector3_Serial
{
    public Vector3_Serial(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public float x { get; set; }

    public float y { get; set; }

    public float z { get; set; }
}
