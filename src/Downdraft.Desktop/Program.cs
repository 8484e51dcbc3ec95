System.Console.WriteLine("Downdraft");
