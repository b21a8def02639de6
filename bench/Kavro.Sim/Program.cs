Console.WriteLine("matches/s 0");
