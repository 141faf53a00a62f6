namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine(Skyrend.SkyrendInfo.name);
        return 0;
    }
}
