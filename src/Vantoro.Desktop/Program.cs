Console.WriteLine("vantoro");
