using Kavro.Protocol.Players;

namespace Kavro.Game.Turns.Ai;

/// <summary>Display names for computer seats (always shown with the computer badge) and their ids.</summary>
public static class ComputerNames
{
    public const int Count = 101;

    private static readonly string[] Names =
    [
        "Viraaj", "Bhavya", "Tia", "Kiran", "Rohan", "Ananya", "Arjun", "Meera", "Kabir", "Diya",          // 0-9
        "Ishaan", "Saanvi", "Vihaan", "Aditi", "Aarav", "Riya", "Neha", "Rahul", "Pooja", "Siddharth",     // 10-19
        "Kavya", "Nikhil", "Sneha", "Varun", "Priya", "akash", "Tanvi", "Yash", "Isha", "Manish",          // 20-29
        "Lakshmi", "Dev", "Aisha", "Harsh", "Nisha", "Karan", "Shreya", "Aman", "Divya", "Rajesh",         // 30-39
        "sunita", "Vikram", "Anjali", "Suresh", "Gauri", "Mohit", "Payal", "Deepak", "Ritika", "Sameer",   // 40-49
        "Asha", "Gaurav", "Swati", "Tarun", "ABHAY", "Komal", "Ravi", "Jyoti", "Ajay", "Preeti",           // 50-59
        "Sanjay", "Megha", "Amit", "Kajal", "VIJAY", "Rekha", "Naveen", "Shalini", "Pankaj", "Bhumi",      // 60-69
        "Hemant", "Pallavi", "rakesh", "Sapna", "Vinod", "Monika", "Arun", "Seema", "Manoj", "Geeta",     // 70-79
        "Rajat", "Anu", "Kunal", "Nandini", "Dinesh", "Usha", "Alok", "Radha", "PRAKASH", "Madhu",        // 80-89
        "Sachin", "Vidya", "Ashok", "Lata", "Mukesh", "Rani", "Sunil", "kiara", "Gopal", "Suman",         // 90-99
        "CHANDAN",                                                                                        // 100
    ];

    /// <summary>All 101 names by index.</summary>
    public static readonly IReadOnlyList<string> AllNames = Array.AsReadOnly(Names);

    /// <summary>The name at an index 0..100.</summary>
    public static string Name(int index) => Names[index];

    /// <summary>The id that goes with a name: "USER1000" followed by the index (7 gives USER10007).</summary>
    public static string Id(int index) =>
        (uint)index < Count ? "USER1000" + index.ToString(System.Globalization.CultureInfo.InvariantCulture)
                            : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Three independent draws 0..100 for seats 1, 2 and 3 (repeats are possible).</summary>
    public static (int Seat1, int Seat2, int Seat3) Draw(IRandomSource random) =>
        (random.Next(Count), random.Next(Count), random.Next(Count));
}
