/// <summary>A step that does its work at once.</summary>
public class DoNowStep : Step
{
}
