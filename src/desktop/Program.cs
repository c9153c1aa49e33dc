namespace SquadTrail.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("SquadTrail");
        return 0;
    }
}
