Console.WriteLine("Museum Night");
