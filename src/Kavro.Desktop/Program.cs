Console.WriteLine("Kavro Ludo");
