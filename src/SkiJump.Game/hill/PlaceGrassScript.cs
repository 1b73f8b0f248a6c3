using System.Collections;
using System.Globalization;
using System.Numerics;
using SkiJump.Platform;

namespace SkiJump.Game.Hill;

/// <summary>Authoring tool: walks a vertical measuring ray down the hill from the takeoff edge and drops a copy of
/// <see cref="markObj"/> each time the measured slope length reaches the next wanted distance. The marks become
/// children of this object, in slope order.</summary>
public sealed class PlaceGrassScript : Component
{
    public int[] marksToPlace = Array.Empty<int>();
    public GameObject? markObj;
    public int rayMove;
    public int direction = 1;
    public float distanceMultiplier = 0.5f;
    private float distance;
    private bool firstRay;
    private Vector3 lastTouch;
    private int currentLine;
    private Vector3 jumpStart;
    public Coroutine routine;

    private readonly List<GameObject> _found = new();

    public IEnumerator PlaceGrass()
    {
        Log.Info("Placing marks...");
        if (marksToPlace.Length == 0) { Log.Info("Add marks."); yield break; }
        if (rayMove == 0) { Log.Info("Add ray movement in [cm]."); yield break; }
        var edge = GameObject.Find("SlideEnd");
        if (edge == null) { Log.Warn("mark placer: the scene has no object named \"SlideEnd\""); yield break; }
        if (markObj == null || markObj.GetComponent<Mark>() == null)
        {
            Log.Warn("mark placer: markObj is missing or carries no Mark");
            yield break;
        }
        DeleteMarks();
        Log.Info("Old marks deleted.");
        distance = 0;
        firstRay = true;
        currentLine = 0;
        jumpStart = edge.Transform.Position;

        while (true)
        {
            if (currentLine >= marksToPlace.Length)
            {
                Log.Info("All marks placed.");
                yield break;
            }
            if (Physics.Raycast(jumpStart, new Vector3(0, -1, 0), out var hit, 1000) && hit.Tag == "Land")
            {
                if (firstRay)
                {
                    lastTouch = hit.Point;
                    firstRay = false;
                }
                else
                {
                    distance += Vector3.Distance(lastTouch, hit.Point) * distanceMultiplier;
                    lastTouch = hit.Point;
                    if (distance >= marksToPlace[currentLine])
                    {
                        var copy = GameObject.Instantiate(markObj);
                        copy.SetActive(true);   // the template itself may be kept inactive, out of the scene's marks
                        copy.Transform.Position = hit.Point;
                        copy.Transform.Rotation = Quaternion.Identity;
                        copy.Transform.SetParent(Transform, worldPositionStays: true);
                        copy.GetComponent<Mark>()!.distance = marksToPlace[currentLine];
                        currentLine++;
                        Log.Info("Mark " + currentLine.ToString(CultureInfo.InvariantCulture) + " placed at " +
                                 distance.ToString("F3", CultureInfo.InvariantCulture) + " m.");
                    }
                }
            }
            jumpStart += new Vector3(0, 0, rayMove * 0.01f * direction);
            yield return null;
        }
    }

    public void DeleteGrass()
    {
        DeleteMarks();
        Log.Info("Old marks deleted.");
    }

    private void DeleteMarks()
    {
        _found.Clear();
        GameObject.FindAllWithTag("Mark", _found);
        // Destruction is immediate, so the new marks never meet the old ones.
        foreach (var m in _found) GameObject.Destroy(m);
        _found.Clear();
    }
}
