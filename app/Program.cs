namespace Lumvex.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Lumvex");
        return 0;
    }
}
