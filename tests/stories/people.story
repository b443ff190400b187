# From the home room: the friend button opens the follow lists (following with its recommendation cell, the
# followers, the visitors), then the user search finds people by nickname; back home, the feed button opens the
# outfit feed with its cards.
#! after first-start.story
timeout 120
wait-scene 05 World
wait-text Welcome to Lumvex
tap-text Next
wait-text Spring outfit event
tap-text Close
wait-text Gift box
wait 0.6
tap-text OK
# The new-order notice of the seeded sales; the back key closes it.
wait-text 3 new orders are waiting
wait 0.6
key back
wait 0.5
tap-text Friends
wait-log follower/get_following_list
wait-text Mimi
wait 2
shot follow.png
tap-text +2
wait-log follower/receive_money
wait-text Mimi gave you 2 acorn(s)
wait 0.8
tap-text OK
wait 0.8
tap-text Followers
wait-log follower/get_follower_list
wait 1.5
tap-text Gift
wait-log follower/send_money
wait-text You gave Chika 1 acorn(s)
wait 0.8
tap-text OK
wait 0.8
tap-text Visitors
wait-log room/get_touched_list
wait-text Sora
wait 1
tap-text Receive all
wait-log room/receive_touched_money
wait 0.4
shot visitors.png
wait 5
tap-name SearchUser
wait-text Search by nickname
wait 0.8
type Mi
key enter
wait-log follower/search_user_list
wait 2
shot search-user.png
key back
wait 1
key back
wait 1.5
# Back home the new-order notice shows again until the orders are read.
wait-text 3 new orders are waiting
wait 0.6
key back
wait 0.5
tap-name OOTD
wait-log coordination/get_list_by_recommendation
wait 2
tap-text Popular
wait-log coordination/get_all_list
wait 3
shot ootd.png
quit
