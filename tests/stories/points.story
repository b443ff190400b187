# The point history from the home room: the studio's report panel shows the balance and opens "Point View" with
# the month's totals and records; the month picker offers the last six months and loads an older one.
#! after studio-make.story
#! service sample-account
#! window 450x800
timeout 90
wait-scene 05 World
wait-text Welcome to Lumvex
wait-screen MyRoom View
tap-text Next
wait-text Spring outfit event
tap-text Close
wait-text Gift box
wait-still
tap-text OK
wait-still
tap-name Studio
wait-text Orders
wait-screen Studio View
wait-still
tap-text Points
wait-log user/get_point
wait-still
tap-text Point history
wait-screen Point View
wait-log user/get_point_record_list
wait-text Point correction
wait-still
shot points.png
tap-name Month
wait-text Choose a month
wait-still
shot points-months.png
tap-name Month4
wait-log user/get_point_record_list
wait-still
shot points-older.png
key back
wait-still
quit
