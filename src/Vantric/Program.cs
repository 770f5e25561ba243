namespace Vantric;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Vantric");
        return 0;
    }
}
