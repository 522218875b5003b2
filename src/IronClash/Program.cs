namespace IronClash;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("IronClash");
        return 0;
    }
}
