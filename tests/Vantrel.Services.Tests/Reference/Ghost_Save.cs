namespace Vantrel.Services.Tests.Reference;

/// <summary>The ghost file's class as the reference serializer sees it (same name and member layout as the game's).</summary>
[Serializable]
public class Ghost_Save
{
    public List<float> timeStamp = new();
    public List<Vector3_Serial> position = new();
    public List<Vector3_Serial> rotation = new();
    public string? Track_Name;
    public float Track_Time;
    public string? Player_Name;
    public int Speed_Level;
    public Zwischenzeiten? sektor_time;
}
